/*
 * Drives the account form inside the main menu and checks what it sends, what it shows after a
 * refusal and how it closes. OpenForm installs a submit callback that records each attempt and
 * takes its answer from a queue on a worker thread; a null answer accepts the attempt and a string
 * refuses it. A test therefore queues an answer before calling Submit, then uses AwaitAnswer to
 * step frames until the form has taken it in.
 */
using Quillet.Engine;
using Quillet.Online;

namespace Quillet.Game.Tests;

/// <summary>
/// Classes of one xUnit collection do not run in parallel, which these tests need because
/// AccountForms.Form is reached statically.
/// </summary>
[Collection(SceneCollection.Name)]
public sealed class AccountFormTests : IDisposable
{
    private readonly MenuHarness menu = new();
    private readonly List<SocialLoginAttempt> attempts = [];
    private readonly Queue<string?> answers = new();
    private int cancels;

    public void Dispose() => menu.Dispose();

    private AccountForm OpenForm()
    {
        menu.Open();
        AccountForm form = AccountForms.Form;
        form.Open(a =>
        {
            attempts.Add(a);
            // Dequeue runs inside the task, so an attempt with no queued answer gives a faulted
            // task, not an exception in Submit.
            return Task.Run(() => answers.Dequeue());
        }, () => cancels++);
        menu.Host.Step();
        return form;
    }

    private void Fill(AccountForm form, string user, string password, string display = "")
    {
        form.userNameField!.Text = user;
        form.passwordField!.Text = password;
        form.displayNameField!.Text = display;
    }

    // The answer comes from a worker thread, so the frames are bounded by real time too: a loaded
    // machine may take longer than a few hundred quick headless frames to answer.
    private void AwaitAnswer(AccountForm form)
    {
        DateTime giveUp = DateTime.UtcNow.AddSeconds(10);
        // The submit button becoming interactable again is the sign that the answer was handled.
        // StepUntil gives up after 300 frames and returns false, and the loop then tries again
        // until ten seconds have passed.
        while (!menu.Host.StepUntil(() => form.submitButton!.Interactable, 300))
        {
            Assert.True(DateTime.UtcNow < giveUp, "the service answered");
            Thread.Sleep(5);
        }
    }

    [Theory]
    [InlineData("That user name is already taken.")]
    [InlineData("Wrong user name or password.")]
    [InlineData("Too many attempts; wait a minute and try again.")]
    public void AFailedLogInKeepsTheFormOpenWithTheServicesWordsAndTheNextTryCanWork(string refusal)
    {
        AccountForm form = OpenForm();
        form.SetMode(createAccount: true);
        Fill(form, "ada", "correct horse", "Ada");
        answers.Enqueue(refusal);
        form.Submit();
        AwaitAnswer(form);

        Assert.True(form.IsOpen);
        Assert.Equal(refusal, form.Message);
        Assert.Equal("ada", form.userNameField!.Text);
        // A refusal clears the password but keeps the user name, so the second try below fills in
        // only the password.
        Assert.Equal(string.Empty, form.passwordField!.Text);
        Assert.Equal(new SocialLoginAttempt(true, "ada", "correct horse", "Ada"), attempts.Single());

        form.passwordField.Text = "better horse";
        answers.Enqueue(null);
        form.Submit();
        AwaitAnswer(form);
        // The scene object can stay active for some frames after the answer, so its closing gets
        // up to 60 frames.
        Assert.True(menu.Host.StepUntil(() => !form.SceneObject.ActiveSelf, 60), "the form closed");
        Assert.False(form.IsOpen);
        Assert.Equal(2, attempts.Count);
        // Closing after an accepted attempt must not reach the cancel callback.
        Assert.Equal(0, cancels);
    }

    /// <summary>
    /// The last row's display name is two spaces, so blank text counts as missing. The first two
    /// rows leave it empty in log-in mode and still get the message about the other field.
    /// </summary>
    [Theory]
    [InlineData(false, "", "pw", "", "Enter your user name.")]
    [InlineData(false, "ada", "", "", "Enter your password.")]
    [InlineData(true, "ada", "pw", "  ", "Enter the name other players will see.")]
    public void AFormWithAMissingFieldIsNotSent(bool create, string user, string password, string display, string message)
    {
        AccountForm form = OpenForm();
        form.SetMode(create);
        Fill(form, user, password, display);
        form.Submit();
        menu.Host.Step();

        Assert.Empty(attempts);
        Assert.Equal(message, form.Message);
        Assert.True(form.IsOpen);
    }

    [Fact]
    public void TheLogInFaceSendsNoDisplayNameAndEscapeCancels()
    {
        AccountForm form = OpenForm();
        // Without SetMode the form is in log-in mode, so the leftover display name must reach the
        // callback as an empty string.
        Fill(form, "ada", "pw", "left over");
        answers.Enqueue("Wrong user name or password.");
        form.Submit();
        AwaitAnswer(form);
        Assert.Equal(new SocialLoginAttempt(false, "ada", "pw", string.Empty), attempts.Single());

        // Neither input field may be active when Escape is injected, so that the key acts on the
        // form and not on text editing.
        form.userNameField!.DeactivateInputField();
        form.passwordField!.DeactivateInputField();
        menu.Host.Input.InjectKey(Key.Escape);
        menu.Host.Step();
        Assert.Equal(1, cancels);
        Assert.False(form.IsOpen);
    }

    [Fact]
    public void OnlyThePasswordIsShownAsDots()
    {
        AccountForm form = OpenForm();
        Fill(form, "ada", "s3cret", "Ada");
        menu.Host.Step();

        // Six characters in the password give six dots.
        Assert.Equal("••••••", form.passwordField!.DisplayText);
        Assert.Equal("ada", form.userNameField!.DisplayText);
        Assert.Equal("Ada", form.displayNameField!.DisplayText);
    }

    [Fact]
    public void TheFormMovesWhileTheGameStandsStill()
    {
        menu.Open();
        AccountForm form = AccountForms.Form;
        // With the time scale at zero, scaled time stands still, so the alpha can reach 1 only if
        // the opening animation runs on unscaled time.
        menu.Host.Clock.TimeScale = 0f;
        form.Open(_ => Task.FromResult<string?>(null), () => { });
        menu.Host.StepSeconds(AccountForm.PopTime + 0.1f);
        Assert.Equal(1f, form.group!.Alpha, 2);
        menu.Host.Clock.TimeScale = 1f;
    }
}
