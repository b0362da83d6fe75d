using Rollway.Engine;
using static Rollway.Engine.UiBuild;

namespace Rollway.Scenes;

/// <summary>The settings panel: a switch and a volume slider each for the music and the sound effects.</summary>
public static class SettingsScreen
{
    public static SceneObject Build(SceneObject root, Action close)
    {
        var panel = Node(root, "Settings", UiRect.Fill());
        Scrim(panel);
        var card = Card(panel, "Card", UiRect.At(UiAnchor.Center, 0, 0, 470, 520)).SceneObject;
        Title(card, "Title", UiRect.TopBand(30, 70, 20), "SETTINGS", 52);
        var settings = panel.AddComponent<SettingsUI>();
        (settings.musicToggle, settings.musicSlider) = Row(card, "Music", 120, "MUSIC");
        (settings.soundToggle, settings.soundSlider) = Row(card, "Effects", 260, "EFFECTS");
        BackKeyHint(Button(card, "Close", UiRect.BottomBand(30, 90, 90), "DONE", close, UiTheme.Primary).BindKeys(Key.Enter));
        TakesKeys(panel, close);
        return panel;
    }

    /// <summary>One channel: its name and switch on the first line, its volume below; the slider dims while the switch is off.</summary>
    static (Toggle, Slider) Row(SceneObject card, string name, float top, string title)
    {
        var row = Panel(card, name, UiRect.TopBand(top, 124, 28), UiTheme.SurfaceLight, UiTheme.SmallRadius).SceneObject;
        Label(row, "Name", UiRect.At(UiAnchor.TopLeft, 22, 12, 240, 50), title, 30, HorizontalAlign.Left).Bold = true;
        var toggle = Toggle(row, "Switch", UiRect.At(UiAnchor.TopRight, -20, 12, 96, 48), true);
        var slider = Slider(row, "Volume", UiRect.At(UiAnchor.BottomCenter, 0, -14, 370, 40), 0f, 1f, 0.8f);
        toggle.OnValueChanged.AddListener(on => slider.Interactable = on);
        return (toggle, slider);
    }
}
