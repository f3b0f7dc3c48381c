/*
 * Drives the account card on a real main screen built in a temporary folder, with no cloud server
 * configured. The constructor puts the test's device, resources, settings and log in place, then
 * builds and starts the scene; Dispose undoes all this in reverse. Each tap goes through hit
 * testing and real pointer input, so a covered button fails the test. The cloud check runs on
 * another thread, so its test waits for the start-up task before reading the log.
 */
using System.Globalization;
using Quorvane.Platform;
using Quorvane.Tests.Engine;

namespace Quorvane.Tests.Navigation;

/// <summary>The account card on the main screen: reached from the menu, closed by its cross,
/// and the cloud start-up on the screen's own object (off here: no server is configured).</summary>
public sealed class AccountScreenTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private readonly List<IDisposable> _scopes = new();
    private readonly List<(LogLevel, string)> _log = new();
    private readonly Scene _scene;
    private readonly MainScene.Parts _parts;

    public AccountScreenTests()
    {
        _scopes.Add(TestEnvironment.Isolate());
        _scopes.Add(Device.Use(new Device { StorageFolder = _dir.Path, ScreenWidth = 1080, ScreenHeight = 1920, Platform = RuntimePlatform.LinuxPlayer }));
        _scopes.Add(Resources.Use(new ResourceStore()));
        _scopes.Add(Settings.Use(SettingsStore.InFolder(_dir.Path)));
        // The lock is needed because the cloud check can log from a thread-pool thread while the
        // test's own thread logs too.
        _scopes.Add(Log.Attach((level, line) => { lock (_log) _log.Add((level, line)); }));
        _scene = new Scene { ThrowOnError = true };
        _scopes.Add(_scene.MakeCurrent());
        // Build comes after the scopes above, so the screen finds the test's device, resources and
        // settings when it is made and started.
        _parts = MainScene.Build(_scene);
        _scene.Start();
        _scene.Tick(0.02);
    }

    public void Dispose()
    {
        // Last in, first out: a scope is undone before the ones it was laid over.
        for (int i = _scopes.Count - 1; i >= 0; i--) _scopes[i].Dispose();
        // The screen's charts point the ephemeris at this test's storage folder: point it back.
        EphemerisWrapper.setEphePath(TestSetup.EpheFolder);
        // The folder goes last, once the settings and the ephemeris no longer point into it.
        _dir.Dispose();
    }

    private Vector2 CentreOf(GameObject go)
    {
        var r = go.GetComponent<Widget>()!.CanvasRect;
        return new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
    }

    private void Tap(GameObject go)
    {
        var p = CentreOf(go);
        // A finger reaches only the topmost object, so this fails at once if a panel still covers
        // the target.
        Assert.Same(go, _scene.HitTest(p));
        _scene.Input.PointerDown(p.X, p.Y);
        _scene.Tick(0.02);
        _scene.Input.PointerUp(p.X, p.Y);
        _scene.Tick(0.02);
        // Lets the fades finish, so that callers can compare Alpha with its end value of 0 or 1.
        _scene.Tick(0.6);
    }

    [Fact]
    public void The_menu_leads_to_the_account_card_and_its_cross_closes_it()
    {
        var account = _parts.Account;
        Tap(_parts.Menu.GameObject);
        Tap(account.MenuButton);
        Assert.Equal(1f, account.Panel.Alpha, 3);
        Assert.Equal(0f, _parts.MenuPanel.Alpha, 3);
        Assert.True(account.SignedOutPanel.ActiveInHierarchy);
        Assert.False(account.SignedInPanel.ActiveInHierarchy);
        Assert.True(account.CloudIconNo.ActiveInHierarchy);
        Assert.True(account.Password.Masked);
        // Being active is not enough: the sign-in button must also be what a finger would hit at
        // its centre.
        Assert.Same(account.SignIn.GameObject, _scene.HitTest(CentreOf(account.SignIn.GameObject)));

        Tap(account.SignUpPopUp.GameObject);
        Assert.Equal(1f, account.SignUpPanel.Alpha, 3);
        Assert.True(account.AlreadyHaveAccount.ActiveSelf);
        Tap(account.AlreadyHaveAccount);
        Assert.Equal(0f, account.SignUpPanel.Alpha, 3);

        Tap(account.Close);
        Assert.Equal(0f, account.Panel.Alpha, 3);
    }

    [Fact]
    public void Without_a_server_the_start_up_logs_one_error_line_and_a_press_says_the_cloud_is_off()
    {
        var start = _parts.Account.Start;
        // Up to ten seconds: the check runs on the thread pool, which a loaded machine starts late.
        for (int i = 0; i < 2000 && !start.Started.IsCompleted; i++) { Thread.Sleep(5); _scene.Tick(0.02); }
        // Assert.Single fails on a repeated line as well as on a missing one.
        Assert.Single(_log, l => l.Item1 == LogLevel.Error && l.Item2 == "Could not resolve all cloud dependencies: NotConfigured");
        Assert.Null(_parts.Account.Handler.auth);

        Tap(_parts.Menu.GameObject);
        Tap(_parts.Account.MenuButton);
        Tap(_parts.Account.SignIn.GameObject);
        Assert.Equal(AccountHandler.CloudOffText, _parts.Account.NotificationLabel.Text);
        Assert.Equal(1f, _parts.Account.Notification.Alpha, 3);
    }
}
