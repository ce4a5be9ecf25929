using Valtorin.Engine.Core;
using Valtorin.Engine.UI;
using Valtorin.Platform;

namespace Valtorin.Scenes;

/// <summary>
/// The start-up splash in the window: the logo on the sky for <see cref="seconds"/> of real time, fading in and
/// out. Its moment is counted by <see cref="Draw"/>, once a frame, in the engine's real time, so it lasts the same
/// number of frames in the window and headless.
/// </summary>
public sealed class WindowSplash : Component, ISplashScreen
{
    public float seconds = 1.6f;
    public float fadeSeconds = 0.3f;
    public CanvasGroup? group;

    private float elapsed;
    private bool running;

    public bool IsFinished => !running;

    public void Begin()
    {
        elapsed = 0f;
        running = true;
        if (group != null)
        {
            group.Alpha = 0f;
        }
        SceneObject.SetActive(true);
    }

    public void Draw()
    {
        if (!running)
        {
            return;
        }
        elapsed += Time.UnscaledDeltaTime;
        if (group != null)
        {
            float a = MathF.Min(elapsed, seconds - elapsed) / fadeSeconds;
            group.Alpha = Math.Clamp(a, 0f, 1f);
        }
        if (elapsed >= seconds)
        {
            running = false;
            SceneObject.SetActive(false);
        }
    }
}
