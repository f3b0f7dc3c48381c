using Quorvane.Platform;
using Quorvane.Platform.Cloud;

namespace Quorvane;

/// <summary>
/// Brings the cloud up when the scene starts: the service checks, off the main thread, that its
/// server is configured and answers; only then are usage analytics switched on and the account
/// handler and the cloud chart store set up, in that order, on the main thread. Any other answer
/// gives one error line with the status's name and the cloud stays off for this run; the chart
/// library works the same either way.
/// </summary>
public sealed class CloudServicesStart : Component
{
    /// <summary>What the check answered; NotConfigured until it has.</summary>
    public CloudDependencyStatus dependencyStatus = CloudDependencyStatus.NotConfigured;

    private ICloudService? _service;

    /// <summary>The cloud service's default app; set by <see cref="InitializeServices"/>.</summary>
    public ICloudApp? DefaultApp { get; private set; }

    /// <summary>Completes once the check's answer has been handled on the main thread (tests wait on it).</summary>
    public Task Started => _started.Task;

    private readonly TaskCompletionSource _started = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public override void Start()
    {
        Log.Info("Starting the cloud services: checking their dependencies.");
        var scene = Scene;
        _service = CloudServices.Create(scene.Post);
        var service = _service;
        Task.Run(service.CheckAndFixDependenciesAsync).ContinueWith(check => scene.Post(() => OnChecked(check)));
    }

    private void OnChecked(Task<CloudDependencyStatus> check)
    {
        try
        {
            dependencyStatus = check.IsCompletedSuccessfully ? check.Result : CloudDependencyStatus.Unreachable;
            if (dependencyStatus == CloudDependencyStatus.Available) InitializeServices();
            else Log.Error("Could not resolve all cloud dependencies: " + dependencyStatus);
        }
        finally
        {
            _started.TrySetResult();
        }
    }

    /// <summary>Analytics on, the default app, then the account handler and the chart store.</summary>
    public void InitializeServices()
    {
        if (_service == null) return;
        if (_service is ICloudAnalyticsSource source) Analytics.SetGlobal(source.Analytics);
        Analytics.Current.SetCollectionEnabled(true);
        DefaultApp = _service.DefaultInstance;
        GetComponent<AccountHandler>()?.InitializeAuth();
        GetComponent<CloudChartStore>()?.InitializeCloudStore();
    }
}
