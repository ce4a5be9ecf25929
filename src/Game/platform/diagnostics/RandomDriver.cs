using Valtorin.Engine.App;
using Valtorin.Engine.Core;
using Valtorin.Engine.Input;
using Valtorin.Engine.UI;
using Valtorin.Scenes;

namespace Valtorin.Platform.Diagnostics;

/// <summary>
/// Plays with random input. In the <see cref="Style.Player"/> style it does what a careless player does: taps to
/// jump at random moments, presses Play, and Play again or Revive on the end menu. <see cref="Style.Chaos"/> adds
/// what players and the system do at bad moments: taps and stray keys anywhere but on the title screen and its quit
/// dialog (whose Quit would end the game; there only the Back key, and the dialog is answered Stay), held arrows, pause, resume and Home at random, Home and Revive on
/// the end menu, focus and background notifications (paired and stray), and the window minimised and restored. Ads are closed
/// once their close button shows. Buttons are pressed only while shown and
/// interactable, as a finger would. Same seed, same presses. Allocates nothing in steady play.
/// </summary>
public sealed class RandomDriver : IFrameDriver
{
    public enum Style
    {
        Player,
        Chaos,
    }

    private enum Screen
    {
        Playing,
        Dying,
        Help,
        Title,
        Paused,
        EndMenu,
        StartUp,
        Ad,
    }

    private static readonly Key[] StrayKeys =
    {
        Key.A, Key.D, Key.Left, Key.Right, Key.Space, Key.Escape, Key.Enter, Key.P, Key.Backspace, Key.Up, Key.Down,
    };

    private readonly GameWorld world;
    private readonly ScriptedInput input;
    private readonly Random rng;
    private readonly Style style;
    private Screen screen = (Screen)(-1);
    private int wait;
    private int nextJump;
    private Key held = Key.None;
    private int holdLeft;
    private int focusBackIn;
    private int foregroundIn;
    private int minimisedFor;

    public RandomDriver(GameWorld world, ScriptedInput input, int seed, Style style)
    {
        this.world = world;
        this.input = input;
        this.style = style;
        rng = new Random(seed);
    }

    public string Name => style == Style.Player ? "random-player" : "random-chaos";

    public long Taps { get; private set; }

    public long Keys { get; private set; }

    public long Presses { get; private set; }

    public long Notifications { get; private set; }

    /// <summary>Minimise-and-restore pairs completed.</summary>
    public long Minimises { get; private set; }

    public void AfterFrame()
    {
        MenuScreens s = world.Screens;
        Screen now = Current(s);
        if (now != screen)
        {
            screen = now;
            wait = Delay(now);
        }
        if (wait > 0)
        {
            wait--;
        }
        else
        {
            ActOn(s, now);
            // A press can change the screen at once (Home brings the title up), and the taps and keys below land
            // on the next frame: they go by what will be shown then, or a tap meant for the game hits Quit.
            now = Current(s);
        }
        if (now == Screen.Playing)
        {
            Jumps();
        }
        if (style == Style.Chaos)
        {
            Chaos(s, now);
        }
    }

    /// <summary>Hands the game back as a player would: keys let go, the window focused and in front, a pause it
    /// may have made resumed.</summary>
    public void Release()
    {
        MenuScreens s = world.Screens;
        if (s.PauseScreen.ActiveInHierarchy && !s.MenuEnd.ActiveInHierarchy)
        {
            Press(s.ResumeButton);
        }
        if (held != Key.None)
        {
            input.Release(held);
            held = Key.None;
        }
        if (focusBackIn > 0)
        {
            Post(AppNotificationKind.Focus, true);
            focusBackIn = 0;
        }
        if (foregroundIn > 0)
        {
            Post(AppNotificationKind.Background, false);
            foregroundIn = 0;
        }
        if (minimisedFor > 0)
        {
            Post(AppNotificationKind.Focus, true);
            Post(AppNotificationKind.Background, false);
            minimisedFor = 0;
        }
    }

    private static Screen Current(MenuScreens s)
    {
        if (s.CurrentStartUp(out _) != StartUpScreen.None)
        {
            return Screen.StartUp;
        }
        if (s.HouseAd.ActiveInHierarchy || s.ResumeLoadingCanvas.ActiveInHierarchy)
        {
            return Screen.Ad;
        }
        if (s.StartingHelp.ActiveInHierarchy)
        {
            return Screen.Help;
        }
        if (s.MenuEnd.ActiveInHierarchy)
        {
            return Screen.EndMenu;
        }
        if (s.PauseScreen.ActiveInHierarchy)
        {
            return Screen.Paused;
        }
        if (s.MainUI.ActiveInHierarchy)
        {
            return Screen.Title;
        }
        return s.VideoLoader.ActiveInHierarchy ? Screen.Dying : Screen.Playing;
    }

    /// <summary>How long a screen is looked at before a press: mostly a moment, sometimes at once.</summary>
    private int Delay(Screen s)
    {
        if (style == Style.Chaos && rng.Next(8) == 0)
        {
            return 0;
        }
        return s switch
        {
            Screen.Title => rng.Next(10, 120),
            Screen.StartUp => rng.Next(10, 90),
            Screen.Help => rng.Next(10, 90),
            Screen.Paused => rng.Next(5, 240),
            Screen.EndMenu => rng.Next(5, 180),
            Screen.Ad => rng.Next(5, 120),
            _ => 0,
        };
    }

    private void ActOn(MenuScreens s, Screen now)
    {
        switch (now)
        {
            case Screen.Help:
                Press(s.StartingHelpCloseButton);
                break;
            case Screen.Title:
                Press(s.PlayButton);
                break;
            case Screen.StartUp:
                StartUp(s);
                break;
            case Screen.Ad:
                // An ad is closed once its close button shows, as a player would; behind the overlay, wait.
                Press(s.HouseAdCloseButton);
                break;
            case Screen.EndMenu:
                int r = rng.Next(100);
                if (style == Style.Player)
                {
                    Press(r < 75 ? s.PlayAgainButton : s.ReviveButton);
                }
                else
                {
                    Press(r < 45 ? s.PlayAgainButton : r < 85 ? s.ReviveButton : s.GameOverHomeButton);
                }
                break;
            case Screen.Paused:
                Press(rng.Next(100) < 70 ? s.ResumeButton : s.PauseHomeButton);
                break;
        }
        // Pressed or not (the button may be hidden for a moment), look again a little later.
        wait = Delay(now) + 1;
    }

    /// <summary>Any answer of an open dialog (its close button too, once shown), or accept on the terms panel.</summary>
    private void StartUp(MenuScreens s)
    {
        switch (s.CurrentStartUp(out ModalDialog? dialog))
        {
            case StartUpScreen.Dialog when dialog == s.QuitDialog:
                // Stay: a Quit would end the measured game unseen.
                Press(dialog!.BotAnswer);
                break;
            case StartUpScreen.Dialog:
                UiButton? close = dialog!.CloseButton;
                bool closable = close != null && close.SceneObject.ActiveInHierarchy;
                int pick = rng.Next(dialog.Buttons.Length + (closable ? 1 : 0));
                Press(pick < dialog.Buttons.Length ? dialog.Buttons[pick] : close!);
                break;
            case StartUpScreen.Terms:
                Press(s.AcceptButton);
                break;
        }
    }

    private void Jumps()
    {
        if (nextJump > 0)
        {
            nextJump--;
            return;
        }
        // A jump is a tap on the lower five sixths of the screen; the pause button sits above that.
        int w = world.Scene.Input.ScreenWidth;
        int h = world.Scene.Input.ScreenHeight;
        input.Tap(rng.Next(w), rng.Next(h * 5 / 6 - 20));
        Taps++;
        // Now and then a quick second tap: the double jump.
        nextJump = rng.Next(6) == 0 ? rng.Next(8, 20) : rng.Next(25, 110);
    }

    private void Chaos(MenuScreens s, Screen now)
    {
        Scene scene = world.Scene;
        // The title and the quit dialog over it hold a Quit; there a stray tap or key could end the game.
        bool quitInReach = now == Screen.Title || s.QuitDialog.SceneObject.ActiveInHierarchy;
        if (!quitInReach && rng.Next(30) == 0)
        {
            input.Tap(rng.Next(scene.Input.ScreenWidth), rng.Next(scene.Input.ScreenHeight));
            Taps++;
            if (rng.Next(6) == 0)
            {
                input.Tap(rng.Next(scene.Input.ScreenWidth), rng.Next(scene.Input.ScreenHeight));
                Taps++;
            }
        }
        // Where a Quit is in reach only the Back key: it opens or closes the quit dialog, which the driver answers Stay.
        if (rng.Next(150) == 0)
        {
            input.Press(quitInReach ? Key.Escape : StrayKeys[rng.Next(StrayKeys.Length)]);
            Keys++;
        }
        if (held == Key.None && rng.Next(600) == 0)
        {
            held = rng.Next(2) == 0 ? Key.Left : Key.Right;
            input.Hold(held);
            holdLeft = rng.Next(10, 180);
        }
        else if (held != Key.None && --holdLeft <= 0)
        {
            input.Release(held);
            held = Key.None;
        }
        if (now is Screen.Playing or Screen.Dying && rng.Next(2000) == 0)
        {
            Press(s.PauseButton);
        }
        Notify(ref focusBackIn, AppNotificationKind.Focus, away: false, 3000);
        Notify(ref foregroundIn, AppNotificationKind.Background, away: true, 4000);
        Minimise();
        if (rng.Next(20000) == 0)
        {
            // A stray repeat: focus regained while focused, or back from a background never entered.
            Post(rng.Next(2) == 0 ? AppNotificationKind.Focus : AppNotificationKind.Background, rng.Next(2) == 0);
        }
    }

    /// <summary>Minimises the window at random and restores it a moment later, with the notifications in the
    /// window's order: focus lost, then background; on the restore focus back, then foreground.</summary>
    private void Minimise()
    {
        if (minimisedFor > 0)
        {
            if (--minimisedFor == 0)
            {
                Post(AppNotificationKind.Focus, true);
                Post(AppNotificationKind.Background, false);
                Minimises++;
            }
        }
        else if (rng.Next(2500) == 0)
        {
            Post(AppNotificationKind.Focus, false);
            Post(AppNotificationKind.Background, true);
            minimisedFor = rng.Next(1, 300);
        }
    }

    /// <summary>Leaves (focus lost, or to the background) at random and comes back a moment later.</summary>
    private void Notify(ref int backIn, AppNotificationKind kind, bool away, int oneIn)
    {
        if (backIn > 0)
        {
            if (--backIn == 0)
            {
                Post(kind, !away);
            }
        }
        else if (rng.Next(oneIn) == 0)
        {
            Post(kind, away);
            backIn = rng.Next(1, 600);
        }
    }

    private void Post(AppNotificationKind kind, bool value)
    {
        world.Scene.PostNotification(new AppNotification(kind, value));
        Notifications++;
    }

    private void Press(UiButton button)
    {
        if (button.IsActiveAndEnabled && button.IsInteractableInHierarchy)
        {
            button.Click();
            Presses++;
        }
    }
}
