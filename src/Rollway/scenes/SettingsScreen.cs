using Rollway.Engine;
using static Rollway.Engine.UiBuild;

namespace Rollway.Scenes;

/// <summary>The settings panel: a switch and a slider each for the music and the sound effects.</summary>
public static class SettingsScreen
{
    public static SceneObject Build(SceneObject root, Action close)
    {
        var panel = Node(root, "Settings", UiRect.Fill());
        Scrim(panel);
        var card = Card(panel, "Card", UiRect.At(UiAnchor.Center, 0, 0, 470, 520)).SceneObject;
        Title(card, "Title", UiRect.TopBand(28, 70, 20), "SETTINGS", 52);
        var music = Row(card, 140, "MUSIC", out var musicToggle, out var musicSlider);
        var sound = Row(card, 290, "EFFECTS", out var soundToggle, out var soundSlider);
        Button(card, "Close", UiRect.BottomBand(30, 90, 90), "DONE", close, UiTheme.Primary);
        panel.AddComponent<SettingsUI>(s =>
        {
            s.musicToggle = musicToggle;
            s.musicSlider = musicSlider;
            s.soundToggle = soundToggle;
            s.soundSlider = soundSlider;
        });
        _ = music; _ = sound;
        return panel;
    }

    static SceneObject Row(SceneObject card, float top, string name, out Toggle toggle, out Slider slider)
    {
        var row = Node(card, name, UiRect.TopBand(top, 130, 34));
        Label(row, "Name", UiRect.At(UiAnchor.TopLeft, 0, 0, 220, 54), name, 32, HorizontalAlign.Left).Bold = true;
        toggle = Toggle(row, "Switch", UiRect.At(UiAnchor.TopRight, 0, 4, 104, 50), true);
        slider = Slider(row, "Volume", UiRect.At(UiAnchor.BottomCenter, 0, -10, 400, 44), 0f, 1f, 0.8f);
        return row;
    }
}
