using Valtorin.Engine.Core;

namespace Valtorin.Platform;

/// <summary>Hands the window's minimising and restoring, which the host posts as application notifications, to
/// the ads client's app-state notifier and to the host activity.</summary>
public sealed class AppLifecycleRelay : Component
{
    public IAdsClient? ads;
    public IHostActivity? host;

    protected override void OnBackgroundChanged(bool inBackground)
    {
        host?.ReportMinimised(inBackground);
        ads?.AppStateNotifier.Report(inBackground ? AppState.Background : AppState.Foreground);
    }
}
