namespace Valtorin.Platform;

/// <summary>The ads client's foreground/background notifier. The window's minimising and restoring reach it
/// through <see cref="AppLifecycleRelay"/>; subscribers are called on the frame thread, at frame step 2, only when
/// the state changes.</summary>
public sealed class AppStateNotifier
{
    public event Action<AppState>? AppStateChanged;

    public AppState State { get; private set; } = AppState.Foreground;

    public void Report(AppState state)
    {
        if (state == State)
        {
            return;
        }
        State = state;
        AppStateChanged?.Invoke(state);
    }
}
