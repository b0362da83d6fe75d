using Rollway.Content;
using Rollway.Engine;

namespace Rollway;

/// <summary>What the game's own ads promote: the shop's balls, drawn as coloured balls, and the three power-ups.</summary>
public static class HousePromo
{
    /// <summary>A colour that reads as each shop ball, in shop order.</summary>
    static readonly Color[] ballColors =
    [
        Color.FromHex("#F4F6FF"), // Classic
        Color.FromHex("#E8E8E8"), // Football
        Color.FromHex("#FF8A3D"), // Hoops
        Color.FromHex("#3C8DFF"), // Planet
        Color.FromHex("#FF4D2E"), // Lava
        Color.FromHex("#C86BFF"), // Neon Grid
        Color.FromHex("#BFD3E6"), // Marble
        Color.FromHex("#F2545B"), // Checkers
        Color.FromHex("#FFC53D"), // Gold
    ];

    public static int BallCount => BallSkins.All.Count;

    public static string BallName(int i) => BallSkins.Get(i).Name;

    public static Color BallColor(int i) => ballColors[(uint)i < (uint)ballColors.Length ? i : 0];

    public static readonly string[] PowerUpNames = ["SHIELD", "MAGNET", "x2 SCORE"];

    public static readonly Color[] PowerUpColors = [Color.FromHex("#59CCFF"), Color.FromHex("#FF4D59"), Color.FromHex("#FFD933")];

    /// <summary>The letter on each power-up's badge.</summary>
    public static readonly string[] PowerUpMarks = ["S", "M", "x2"];
}
