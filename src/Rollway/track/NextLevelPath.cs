using Rollway.Engine;

namespace Rollway;

/// <summary>The level gate: shows the number of the level it opens.</summary>
public class NextLevelPath : Behaviour
{
    public MeshRenderer? textMesh;
    public Texture2D[] levelTxts = Array.Empty<Texture2D>();

    public void Init(int level)
    {
        if (textMesh == null || levelTxts.Length == 0) return;
        // More levels than pictures: the last picture stands.
        int index = Math.Clamp(level - 1, 0, levelTxts.Length - 1);
        if (textMesh.Material is { } m) m.MainTexture = levelTxts[index];
        // The gate before this one is long passed; the next one's picture is made while this level is played. This
        // one's, made a level ago, is handed to the renderer to upload before the gate comes into view (and made now
        // if nothing drew while it should have been: a bench plays ahead without drawing).
        if (index > 0) levelTxts[index - 1].LetGo();
        if (GameEngine.Current?.Renderer == null) return;
        levelTxts[index].PrepareInBackground();
        if (index + 1 < levelTxts.Length) levelTxts[index + 1].PrepareInBackground();
    }
}
