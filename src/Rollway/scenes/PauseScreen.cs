using Rollway.Engine;
using static Rollway.Engine.UiBuild;

namespace Rollway.Scenes;

/// <summary>The HUD's pause button and the pause panel: Resume, the settings and steering panels, and back to the menu.</summary>
public static class PauseScreen
{
    /// <summary>The pause button, under the HUD's diamond count; P and a gamepad's Start press it.</summary>
    public static Button HudButton(SceneObject hud, Func<PauseUI> pause)
    {
        var b = Button(hud, "Pause", UiRect.At(UiAnchor.TopRight, -20, 92, 64, 64), "II", () => pause().Pause(), UiTheme.SurfaceLight);
        b.Label?.FontSize = 30;
        b.BindKeys(Key.P).BindPad(GamepadButton.Start);
        KeyHint(b.SceneObject, "P", UiAnchor.TopLeft, -10f, -10f);
        return b;
    }

    public static PauseUI Build(SceneObject root)
    {
        // The component stays live (it hears the pause) while its panel is hidden.
        var holder = Node(root, "PauseMenu", UiRect.Fill());
        var panel = Node(holder, "PausePanel", UiRect.Fill());
        Scrim(panel);
        var card = Card(panel, "Card", UiRect.At(UiAnchor.Center, 0, -40, 440, 560)).SceneObject;
        Title(card, "Title", UiRect.TopBand(30, 70, 20), "PAUSED", 56);
        Label(card, "Hint", UiRect.TopBand(102, 36, 30), "The run waits for you", 24, color: UiTheme.TextMuted);
        // Made once its buttons stand (below); they can only be pressed after that.
        PauseUI pause = null!;
        var resume = Button(card, "Resume", UiRect.TopBand(160, 110, 40), "RESUME", () => pause.Resume(), UiTheme.Primary);
        resume.Label?.FontSize = 46;
        resume.BindKeys(Key.Enter, Key.Space, Key.P).BindPad(GamepadButton.South, GamepadButton.Start);
        KeyHint(resume.SceneObject, "P");
        var row = Node(card, "Row", UiRect.TopBand(296, 88, 40));
        var settings = Button(row, "Settings", UiRect.At(UiAnchor.MiddleLeft, 0, 0, 172, 84), "SOUND", () => pause.OpenSettings(), UiTheme.SurfaceLight);
        settings.Label?.FontSize = 28;
        var steer = Button(row, "Steering", UiRect.At(UiAnchor.MiddleRight, 0, 0, 172, 84), "STEER", () => pause.OpenSteering(), UiTheme.SurfaceLight);
        steer.Label?.FontSize = 28;
        var leave = Button(card, "Menu", UiRect.BottomBand(34, 84, 90), "MENU", () => pause.BackToMenu(), UiTheme.Secondary);
        leave.Label?.FontSize = 32;
        pause = holder.AddComponent<PauseUI>(p => p.panel = panel);
        TakesKeys(panel, () => pause.Resume());
        return pause;
    }
}
