using System.Numerics;
using Rollway.Engine;
using Rollway.World;

namespace Rollway.Scenes;

/// <summary>
/// One tunnel look alone (<c>--scene tunnel --preset NAME</c>), seen as in a run: the eye inside the tube, looking
/// a little below its axis, with the world bent sideways and down.
/// </summary>
public static class TunnelScene
{
    /// <summary>The scene builder for a preset named on the command line (SpaceTravel when none is); throws ArgumentException for an unknown name.</summary>
    public static Action For(string? presetName)
    {
        var preset = VORTUBE_PRESET.SpaceTravel;
        if (presetName != null && (!Enum.TryParse(presetName, ignoreCase: true, out preset) || preset == VORTUBE_PRESET.Custom || !Enum.IsDefined(preset)))
            throw new ArgumentException($"no tunnel preset named \"{presetName}\"; use one of {string.Join(", ", Looks())}");
        return () => Build(preset);
    }

    static IEnumerable<string> Looks()
    {
        foreach (var p in Enum.GetValues<VORTUBE_PRESET>()) if (p != VORTUBE_PRESET.Custom) yield return p.ToString();
    }

    public static void Build(VORTUBE_PRESET preset)
    {
        RenderSettings.Reset();
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>(c => { c.FieldOfView = 62f; c.Near = 0.3f; c.Far = 600f; c.BackgroundColor = new Color(0.02f, 0.02f, 0.06f); });
        cam.Transform.Position = new Vector3(0, -PlayingScene.TunnelOffset.Y, 0);
        // As the game camera looks: 18° below the slope that the tube is laid along.
        cam.Transform.EulerAngles = new Vector3(18f, 0, 0);
        cam.AddComponent<BendController>(b => { b.BendX = 0.0005f; b.BendY = -0.0003f; });

        var tunnel = new SceneObject("Tunnel");
        tunnel.Transform.Position = new Vector3(0, 0, PlayingScene.TunnelOffset.Z);
        tunnel.Transform.LocalScale = PlayingScene.TunnelSize;
        tunnel.AddComponent<MeshRenderer>(r => r.ReducedResolution = true); // soft, and most of the screen's pixels
        tunnel.AddComponent<Vortube2>(v => { v._preset = preset; v.segments = PlayingScene.TunnelSegments; });
    }
}
