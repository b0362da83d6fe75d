using Rollway.Engine;
using static Rollway.Engine.UiBuild;

namespace Rollway.Scenes;

/// <summary>The steering-mode panel.</summary>
public static class ControlScreen
{
    public static SceneObject Build(SceneObject root, Action close)
    {
        var panel = Node(root, "SetController", UiRect.Fill());
        Scrim(panel);
        var card = Card(panel, "Card", UiRect.At(UiAnchor.Center, 0, 0, 460, 420)).SceneObject;
        Title(card, "Title", UiRect.TopBand(30, 70, 20), "STEERING", 50);
        Label(card, "Text", UiRect.TopBand(120, 140, 40), "Tilt the device, or use ◀ ▶ / A D", 28, color: UiTheme.TextMuted).Wrap = true;
        Button(card, "Close", UiRect.BottomBand(30, 90, 90), "DONE", close, UiTheme.Primary);
        return panel;
    }
}
