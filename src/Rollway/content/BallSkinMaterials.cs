/*
 * Builds the ball materials from the skin list on first use and hands out that same array
 * afterwards, so a change to one of its materials shows wherever that skin is used.
 */
using Rollway.Engine;

namespace Rollway.Content;

/// <summary>One material per ball skin, indexed by the skin's number.</summary>
public static class BallSkinMaterials
{
    static Material[]? all;

    public static Material[] All => all ??= Make();

    static Material[] Make()
    {
        var skins = BallSkins.All;
        var mats = new Material[skins.Count];
        for (int i = 0; i < mats.Length; i++)
        {
            var look = skins[i];
            var m = new Material(TrackLook.StandardShader) { Name = "Ball " + look.Name, Color = look.Tint };
            m.MainTexture = Resources.LoadTexture(look.TexturePath);
            m.SetFloat("_Glossiness", look.Glossiness);
            // At zero the property is left unset, so the material keeps its starting value.
            if (look.Emission > 0) m.SetFloat("_Emission", look.Emission);
            mats[i] = m;
        }
        return mats;
    }
}
