using Rollway.Engine;
using static Rollway.Engine.UiBuild;

namespace Rollway.Scenes;

/// <summary>The steering panel (tilt or touch), and the HUD's touch areas that relay to the ball.</summary>
public static class ControlScreen
{
    /// <summary>The panel; it is built hidden, so that the game's clock runs until the panel is first opened.</summary>
    public static SceneObject Build(SceneObject root)
    {
        var panel = Node(root, "SetController", UiRect.Fill());
        panel.SetActive(false);
        var ctrl = panel.AddComponent<SetControllerUI>();
        Scrim(panel);
        var card = Card(panel, "Card", UiRect.At(UiAnchor.Center, 0, 0, 470, 500)).SceneObject;
        Title(card, "Title", UiRect.TopBand(30, 70, 20), "STEERING", 52);
        ctrl.sensorToggle = Option(card, "Tilt", 120, "TILT", "Tilt your device, or press  ◀ ▶  or  A  D");
        ctrl.touchToggle = Option(card, "Touch", 250, "TOUCH BUTTONS", "Not available on this device");
        BackKeyHint(Button(card, "Close", UiRect.BottomBand(30, 90, 90), "DONE", ctrl.Close, UiTheme.Primary).BindKeys(Key.Enter));
        TakesKeys(panel, ctrl.Close);
        // The two switches act as one choice: tilt stays on, and the panel switches touch back off.
        var sensor = ctrl.sensorToggle;
        sensor.OnValueChanged.AddListener(on => { if (!on) sensor.IsOn = true; else ctrl.SwitchSensor(); });
        ctrl.touchToggle.OnValueChanged.AddListener(on => { if (on) ctrl.SwitchTouch(); });
        return panel;
    }

    static Toggle Option(SceneObject card, string name, float top, string title, string hint)
    {
        var row = Panel(card, name, UiRect.TopBand(top, 112, 28), UiTheme.SurfaceLight, UiTheme.SmallRadius).SceneObject;
        Label(row, "Name", UiRect.Inset(22, 14, 150, 56), title, 30, HorizontalAlign.Left).Bold = true;
        var h = Label(row, "Hint", UiRect.Inset(22, 56, 22, 12), hint, 21, HorizontalAlign.Left, UiTheme.TextMuted);
        h.ShrinkToFit = true;
        return Toggle(row, "Switch", UiRect.At(UiAnchor.TopRight, -22, 14, 96, 46), false);
    }

    /// <summary>
    /// Two invisible halves of the HUD (between the top labels and the power-up bar) that a touch holds to steer. The relay
    /// itself stands outside the HUD: it must be live when the run starts to be told of the game over.
    /// </summary>
    public static TouchController TouchButtons(SceneObject hud)
    {
        var zones = Node(hud, "TouchButtons", UiRect.Inset(0, 190, 0, 160));
        var left = Zone(zones, "Left", UiAnchor.MiddleLeft);
        var right = Zone(zones, "Right", UiAnchor.MiddleRight);
        return new SceneObject("TouchController").AddComponent<TouchController>(t =>
        {
            t.leftButton = left;
            t.rightButton = right;
        });
    }

    static Button Zone(SceneObject parent, string name, UiAnchor side)
    {
        var rect = UiRect.Fill();
        var b = Button(parent, name, rect, "", null, Color.Clear);
        rect.AnchorMin = side == UiAnchor.MiddleLeft ? new System.Numerics.Vector2(0f, 0f) : new System.Numerics.Vector2(0.5f, 0f);
        rect.AnchorMax = side == UiAnchor.MiddleLeft ? new System.Numerics.Vector2(0.5f, 1f) : new System.Numerics.Vector2(1f, 1f);
        // Unseen: nothing is drawn at zero opacity, yet the area still takes the pointer.
        rect.Alpha = 0f;
        return b;
    }
}
