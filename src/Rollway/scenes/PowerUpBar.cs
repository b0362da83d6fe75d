using Rollway.Engine;

namespace Rollway.Scenes;

/// <summary>The HUD's power-up buttons along the bottom edge.</summary>
public static class PowerUpBar
{
    public static SceneObject Build(SceneObject hud) => UiBuild.Node(hud, "PowerUps", UiRect.BottomBand(20, 130, 20));
}
