using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Valtorin.Engine.Hosting;

/// <summary>
/// The reference the game's start is measured against: a MonoGame window set up as <see cref="WindowHost"/> sets
/// up its own (size, profile, pacing), that clears one frame, presents it and closes. Nothing else is loaded.
/// </summary>
public sealed class EmptyWindow : Game
{
    private readonly GraphicsDeviceManager graphics;
    private bool drew;

    public EmptyWindow(int width, int height)
    {
        graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = width,
            PreferredBackBufferHeight = height,
            HardwareModeSwitch = false,
            SynchronizeWithVerticalRetrace = true,
            GraphicsProfile = GraphicsProfile.HiDef,
        };
        IsFixedTimeStep = true;
        TargetElapsedTime = TimeSpan.FromTicks(TimeSpan.TicksPerSecond / 60);
        IsMouseVisible = true;
        Window.AllowUserResizing = true;
    }

    /// <summary>Runs once, right after the cleared frame's buffer swap.</summary>
    public Action? FirstPicture { get; set; }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(Color.Black);
        drew = true;
        base.Draw(gameTime);
    }

    protected override void EndDraw()
    {
        base.EndDraw(); // presents
        if (drew)
        {
            FirstPicture?.Invoke();
            FirstPicture = null;
            Exit();
        }
    }
}
