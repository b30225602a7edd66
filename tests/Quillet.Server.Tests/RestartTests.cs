/*
 * Runs the real client against a server that is restarted or stopped under it. The first test
 * checks that 300 completed writes and a listener survive RestartAsync; the second checks the
 * error of a write made after StopAsync.
 */
using Quillet.Cloud;

namespace Quillet.Server.Tests;

/// <summary>Restarts and outages: acknowledged writes stay, listeners come back, waiting requests fail clearly.</summary>
public sealed class RestartTests
{
    [Fact]
    public async Task A_restart_keeps_every_acknowledged_write_and_listeners_resume()
    {
        await using ServerHost host = await ServerHost.StartAsync();
        CloudApp client = host.NewClient();
        string uid = (await client.Auth.SignInAnonymouslyAsync()).User.UserId;
        DatabaseReference folder = client.Database.GetReference("guests").Child(uid);
        List<Task> writes = [];
        for (int i = 0; i < 300; i++)
        {
            writes.Add(folder.Child("scores").Child("s" + i).SetValueAsync(i));
        }

        await Task.WhenAll(writes);
        EventRecorder recorder = new();
        folder.Child("watched").ValueChanged += recorder.Handler;
        // The first event, with null for the unset node, must arrive before the restart; the
        // second can then only come through a listener that resumed.
        await recorder.WaitForAsync(1);

        await host.RestartAsync();
        await folder.Child("watched").SetValueAsync("after restart");
        await recorder.WaitForAsync(2);

        DataSnapshot scores = await folder.Child("scores").GetValueAsync();
        Assert.Equal(300, scores.ChildrenCount);
        // The writes passed int and the values come back as long, hence the cast.
        Assert.All(Enumerable.Range(0, 300), i => Assert.Equal((long)i, scores.Child("s" + i).Value));
        Assert.Equal(new object?[] { null, "after restart" }, recorder.Values);
    }

    [Fact]
    public async Task Requests_fail_with_a_clear_error_while_the_server_is_down()
    {
        await using ServerHost host = await ServerHost.StartAsync();
        CloudApp client = host.NewClient(TimeSpan.FromSeconds(2));
        string uid = (await client.Auth.SignInAnonymouslyAsync()).User.UserId;
        // A write that succeeds first shows that the sign-in and path are good, so the later
        // failure is due to the stopped server.
        await client.Database.GetReference($"guests/{uid}/x").SetValueAsync(1);
        await host.StopAsync();

        CloudException failed = await Assert.ThrowsAsync<CloudException>(() => client.Database.GetReference($"guests/{uid}/x").SetValueAsync(2));

        Assert.Equal(CloudErrorCode.Disconnected, failed.Code);
        Assert.Contains("server", failed.Message);
    }
}
