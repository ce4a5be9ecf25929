using Valtorin.Autoplay;
using Valtorin.Engine.Input;
using Valtorin.Scenes;

namespace Valtorin.Platform.Diagnostics;

/// <summary>Makes the drivers the bench and the soak play with.</summary>
public static class FrameDrivers
{
    /// <summary>The bot, playing with the player's own input; with <paramref name="rehearsed"/>, following those
    /// jumps first; with <paramref name="pressLog"/>, noting the frame of each jump it presses there.</summary>
    public static IFrameDriver Bot(GameWorld world, ScriptedInput input, JumpScript? rehearsed = null, PersonTiming? timing = null,
        List<long>? pressLog = null)
    {
        var bot = new Autoplayer(world, input) { Timing = timing ?? PersonTiming.Exact, PressLog = pressLog };
        if (rehearsed != null)
        {
            bot.Follow(rehearsed);
        }
        return new BotDriver(bot);
    }

    private sealed class BotDriver(Autoplayer bot) : IFrameDriver
    {
        public string Name => "bot";

        public Autoplayer Bot => bot;

        public void AfterFrame() => bot.AfterFrame();

        public void Release() { }
    }
}
