/*
 * Logs in through the online settings panel with keys and typed text only, against a loopback port
 * where nothing listens. The server address goes into the settings, RunRecords.BeforeUpdate turns
 * it into an online session, and the panel's status line and captions are read after ticks of the
 * rig. The records and the panel share the rig's world, so the records must be attached before the
 * scene is loaded and updated by hand once the address is set.
 */
using System.Net;
using System.Net.Sockets;
using Cadvane.App.Online;
using Cadvane.App.Records;
using Cadvane.App.Settings;
using Cadvane.App.Tests.Content;
using Cadvane.Engine.Input;

namespace Cadvane.App.Tests.Online;

public sealed class OnlinePanelTests : IDisposable
{
    private readonly string m_Folder = Directory.CreateTempSubdirectory("cadvane-online-panel-").FullName;

    public void Dispose() => Directory.Delete(m_Folder, recursive: true);

    [Fact]
    public void The_login_is_typed_with_the_keyboard_alone_and_an_unreachable_server_is_one_clear_status_line()
    {
        var rig = new ContentRig();
        var log = rig.World.Log;
        using var records = new RunRecords(null, new PlayArchive(m_Folder, log), null, null);
        records.Attach(rig.World);
        rig.World.Scenes.Load(Cadvane.App.Content.SceneNames.Settings);
        rig.Run(0.3);
        rig.Click("Online");
        rig.Run(0.1);
        var panel = rig.Find<OnlinePanel>();
        Assert.Equal(OnlinePanel.NoServer, panel.StatusText);

        var address = $"http://127.0.0.1:{ClosedPort()}/";
        rig.World.Settings.SetText(Cadvane.App.Settings.GameSettings.OnlineServer.Key, address);
        // The new address takes effect in this call, which the test makes itself because the rig's
        // frames are not wired to the records.
        records.BeforeUpdate(rig.World);
        Assert.NotNull(records.Online);
        rig.Run(0.1);
        Assert.Equal(OnlineSession.LoggedOut, panel.StatusText);

        // A name keeps letters, digits, '_' and '-'; Enter moves on to the password, shown masked.
        Type(rig, "da na!");
        Assert.Equal("Name: dana_", Caption(rig, "Name"));
        Press(rig, Key.Backspace);
        Type(rig, "a");
        Press(rig, Key.Enter);
        Type(rig, "correct horse");
        Assert.Equal("Name: dana", Caption(rig, "Name"));
        // Thirteen stars for "correct horse", so the space the name refuses is kept in a password.
        Assert.Equal("Password: *************_", Caption(rig, "Password"));

        Press(rig, Key.Enter);
        // Submitting empties the password field at once, before the answer is known.
        Assert.Equal("Password: _", Caption(rig, "Password"));
        // The answer comes over the network, off the frame: waited for in wall-clock time, the frames going on.
        var deadline = DateTime.UtcNow.AddSeconds(30);
        // Both conditions are needed: the session can be done before a frame has brought its
        // result into the panel's text.
        while (records.Online!.Busy || panel.StatusText == "Logging in...")
        {
            Assert.True(DateTime.UtcNow < deadline, $"the login did not finish: '{panel.StatusText}'");
            rig.Tick();
            Thread.Sleep(1);
        }

        Assert.Equal($"The score server at {address} cannot be reached.", panel.StatusText);
        Assert.False(records.Online!.LoggedIn);

        // Esc goes back to the settings menu.
        Press(rig, Key.Escape);
        rig.Run(0.1);
        Assert.False(panel.Owner.IsActive);
    }

    private static string Caption(ContentRig rig, string entry) => rig.Button(entry).Owner.GetInChildren<Engine.Visuals.TextLabel>()!.Text;

    private static void Type(ContentRig rig, string text)
    {
        rig.World.Input.Type(text);
        rig.Tick();
    }

    private static void Press(ContentRig rig, Key key)
    {
        rig.World.Input.PressKey(key);
        rig.Tick();
        rig.World.Input.ReleaseKey(key);
        rig.Tick();
    }

    /// <summary>
    /// Port 0 lets the system pick a free port. The listener is closed on return, so a connection
    /// to that port is refused quickly instead of timing out.
    /// </summary>
    private static int ClosedPort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
