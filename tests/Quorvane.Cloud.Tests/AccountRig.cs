using Quorvane.Platform;
using Quorvane.Platform.Cloud;

namespace Quorvane.Cloud.Tests;

/// <summary>
/// A small scene with the cloud start-up, the account handler and the chart store on one object,
/// the account buttons and the labels and panels they work on, talking to a real server (or none).
/// Engine time moves only when the rig pumps the scene; <see cref="Until"/> pumps while the
/// server answers. Collects the log while it lives.
/// </summary>
public sealed class AccountRig : IDisposable
{
    private readonly List<IDisposable> _scopes = new();
    private readonly List<(LogLevel Level, string Line)> _log = new();

    public AccountRig(CloudConfig? config, string? storageFolder = null)
    {
        Folder = storageFolder ?? Directory.CreateTempSubdirectory("quorvane-account-").FullName;
        _ownsFolder = storageFolder == null;
        _scopes.Add(Settings.Use(SettingsStore.InFolder(Folder)));
        _scopes.Add(Log.Attach((level, line) => { lock (_log) _log.Add((level, line)); }));
        _scopes.Add(CloudServices.Use(post => config == null
            ? new NotConfiguredCloudService()
            : Service = new ParseCloudService(config, post, Folder)));

        Scene = new Scene();
        var services = Scene.CreateObject("CloudServices");
        Start = services.AddComponent<CloudServicesStart>();
        Handler = services.AddComponent<AccountHandler>();
        Store = services.AddComponent<CloudChartStore>();

        GameObject Obj(string name) => Scene.CreateObject(name);
        Label Text(string name) => Obj(name).AddComponent<Label>();
        TextInput Input(string name) => Obj(name).AddComponent<TextInput>();

        SignedInPanel = Obj("SignedInPanel");
        SignedOutPanel = Obj("SignedOutPanel");
        CloudIconYes = Obj("CloudIconYes");
        CloudIconNo = Obj("CloudIconNo");
        SignUpPanel = Obj("SignUpPanel");
        SignUpPanel.AddComponent<Panel>().Alpha = 0;
        NotificationPanel = Obj("NotificationPanel");
        NotificationPanel.AddComponent<Panel>().Alpha = 0;
        SignedInLabel = Text("SignedInLabel");
        NotificationLabel = Text("NotificationLabel");
        StatusLabel = Text("StatusLabel");
        Email = Input("Email");
        Password = Input("Password");
        UserName = Input("UserName");
        SignedInPanel.SetActive(false);
        CloudIconYes.SetActive(false);

        Handler.SignedInPanel = SignedInPanel;
        Handler.SignedOutPanel = SignedOutPanel;
        Handler.CloudIconYes = CloudIconYes;
        Handler.CloudIconNo = CloudIconNo;
        Handler.SignUpPanel = SignUpPanel;
        Handler.NotificationPanel = NotificationPanel;
        Handler.SignedInLabel = SignedInLabel;
        Handler.NotificationLabel = NotificationLabel;
        Handler.StatusLabel = StatusLabel;
        Scene.Start();
    }

    private readonly bool _ownsFolder;

    public string Folder { get; }
    public Scene Scene { get; }
    public ParseCloudService? Service { get; private set; }
    public CloudServicesStart Start { get; }
    public AccountHandler Handler { get; }
    public CloudChartStore Store { get; }
    public GameObject SignedInPanel, SignedOutPanel, CloudIconYes, CloudIconNo, SignUpPanel, NotificationPanel;
    public Label SignedInLabel, NotificationLabel, StatusLabel;
    public TextInput Email, Password, UserName;

    public string TokenFile => Path.Combine(Folder, "cloud-session.json");

    public bool SignedIn => SignedInPanel.ActiveSelf && !SignedOutPanel.ActiveSelf && CloudIconYes.ActiveSelf && !CloudIconNo.ActiveSelf;

    public bool SignedOut => !SignedInPanel.ActiveSelf && SignedOutPanel.ActiveSelf && !CloudIconYes.ActiveSelf && CloudIconNo.ActiveSelf;

    public IReadOnlyList<(LogLevel Level, string Line)> LogLines { get { lock (_log) return _log.ToList(); } }

    public IEnumerable<string> Lines => LogLines.Select(l => l.Line);

    public string Row(int row) => AccountHandler.Message(row);

    /// <summary>A button of the screen's kind, wired like the screen wires them.</summary>
    public AccountButton Button(AccountButton.ActionType action)
    {
        var go = Scene.CreateObject(action + "Button");
        go.AddComponent(new Widget { Width = 10, Height = 10 });
        return go.AddComponent(new AccountButton
        {
            actiontype = action, accountHandler = Handler, EmailLabel = Email, PasswordLabel = Password, UserName = UserName,
            NotificationPanel = NotificationPanel, NotificationLabel = NotificationLabel, StatusLabel = StatusLabel,
            SignUpPanel = SignUpPanel, ShowAlreadyHaveAccount = true,
        });
    }

    /// <summary>Pumps the scene until the cloud start-up has handled the check's answer.</summary>
    public Task Started() => Until(() => Start.Started.IsCompleted, "the cloud start-up");

    /// <summary>Pumps the scene until the start-up is done and checks that the cloud is available.</summary>
    public async Task StartedAvailable()
    {
        await Started();
        Assert.Equal(CloudDependencyStatus.Available, Start.dependencyStatus);
    }

    /// <summary>Pumps the scene until <paramref name="condition"/> holds, then one frame more.</summary>
    public async Task Until(Func<bool> condition, string what, double seconds = 20)
    {
        await Pump.Until(Scene, condition, what, seconds);
        Scene.Tick(0.05);
    }

    /// <summary>Runs a task the scene completes (its continuations are posted) while pumping.</summary>
    public async Task Run(Task task, double seconds = 20)
    {
        await Until(() => task.IsCompleted, "a request", seconds);
        await task;
    }

    /// <summary>Pumps a few frames so that posted work and tweens settle.</summary>
    public async Task Settle(int frames = 20)
    {
        for (int i = 0; i < frames; i++) { Scene.Tick(0.05); await Task.Delay(5); }
    }

    public void Dispose()
    {
        Handler.OnDestroy();
        Service?.Dispose();
        for (int i = _scopes.Count - 1; i >= 0; i--) _scopes[i].Dispose();
        Analytics.SetGlobal(new LogAnalyticsService());
        if (_ownsFolder)
        {
            try { Directory.Delete(Folder, true); } catch (IOException) { }
        }
    }
}

/// <summary>Runs a scene's frames while a test waits for the server.</summary>
public static class Pump
{
    /// <summary>Ticks frames of 50 ms, with a short real pause between them, until <paramref name="condition"/> holds.</summary>
    public static async Task Until(Scene scene, Func<bool> condition, string what, double seconds = 20)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow > until) throw new TimeoutException("waited in vain for " + what);
            scene.Tick(0.05);
            await Task.Delay(5);
        }
    }
}
