using Rollway.Engine;
using static Rollway.Engine.UiBuild;

namespace Rollway.Scenes;

/// <summary>The ball shop's screen and its row of balls in the world.</summary>
public static class ShopScreen
{
    public static (SceneObject panel, SceneObject balls) Build(SceneObject root, Action close, List<Label> diamondLabels)
    {
        var panel = Node(root, "ShopUI", UiRect.Fill());
        Title(panel, "Title", UiRect.TopBand(110, 80, 20), "BALL SHOP", 60);
        diamondLabels.Add(PlayingUi.DiamondPill(panel, UiRect.At(UiAnchor.TopRight, -20, 24, 150, 54)));
        Button(panel, "Back", UiRect.At(UiAnchor.TopLeft, 20, 24, 120, 54), "BACK", close, UiTheme.SurfaceLight).Label.FontSize = 24;
        var balls = new SceneObject("ShopContainBall");
        return (panel, balls);
    }
}
