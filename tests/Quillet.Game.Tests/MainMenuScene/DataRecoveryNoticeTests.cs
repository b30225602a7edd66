/*
 * Checks that the menu's info dialog tells the player once about a damaged device database, and
 * stays closed when the database is intact. MenuHarness is created first, then the file is
 * spoiled, and only then is the menu opened and signed in.
 */
using Quillet.Cloud;
using Quillet.Core;
using Quillet.Online;

namespace Quillet.Game.Tests;

[Collection(SceneCollection.Name)]
public sealed class DataRecoveryNoticeTests : IDisposable
{
    private readonly MenuHarness menu = new();

    public void Dispose() => menu.Dispose();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ADamagedDeviceDatabaseIsToldOnceInTheInfoDialog(bool damaged)
    {
        if (damaged)
        {
            // 8192 bytes of 0x5A are no valid database, and they must be on disk before the menu
            // opens.
            File.WriteAllBytes(Path.Combine(DataPaths.DataFolder, CloudApp.StoreFileName), [.. Enumerable.Repeat((byte)0x5A, 8192)]);
        }

        menu.OpenAndReveal();
        menu.WaitForSignIn();

        SmartDialogBox dialog = menu.Controller.infoDialog!;
        Assert.Equal(damaged, dialog.SceneObject.ActiveSelf);
        if (damaged)
        {
            Assert.Equal(FirebaseManager.DataRecoveryMessage, dialog.infoText!.Text);
            dialog.buttons[0].button!.Press();
            menu.Host.Step();
            Assert.False(dialog.SceneObject.ActiveSelf);
        }

        // Another login in the same run does not tell it again.
        menu.Controller.OnAuthorisationCallback(true);
        menu.Host.StepFrames(3);
        Assert.False(dialog.SceneObject.ActiveSelf);
    }
}
