using Rollway.Engine;
using static Rollway.Engine.UiBuild;

namespace Rollway.Scenes;

/// <summary>The rate-the-game prompt, drawn above every other screen.</summary>
public static class RatePrompt
{
    /// <summary>The store page the prompt opens; empty unless ROLLWAY_STORE_URL names an http(s) page.</summary>
    public static string StoreLink
    {
        get
        {
            string? link = Environment.GetEnvironmentVariable("ROLLWAY_STORE_URL");
            return link != null && Platform.IsWebAddress(link) ? link : "";
        }
    }

    public static RateMeController Build(SceneObject root)
    {
        var holder = new SceneObject("RateMe", root.Transform);
        holder.AddComponent(UiRect.Fill());
        var panel = Node(holder, "Prompt", UiRect.Fill());
        Scrim(panel);
        var card = Card(panel, "Card", UiRect.At(UiAnchor.Center, 0, 0, 460, 480)).SceneObject;
        Title(card, "Title", UiRect.TopBand(30, 70, 20), "ENJOYING IT?", 48);
        Label(card, "Stars", UiRect.TopBand(110, 60, 20), "★ ★ ★ ★ ★", 48, color: UiTheme.Accent);
        Label(card, "Text", UiRect.TopBand(176, 36, 30), "A rating helps a lot, and it pays:", 22, color: UiTheme.TextMuted);
        var reward = Label(card, "Reward", UiRect.TopBand(214, 46, 30), "GET FREE 100 COINS", 30, color: UiTheme.Accent);
        reward.Bold = true;
        // Made once the card stands (below); its buttons can only be pressed after that.
        RateMeController rate = null!;
        Button(card, "Rate", UiRect.BottomBand(110, 90, 50), "RATE NOW", () => rate.Rate(), UiTheme.Primary);
        BackKeyHint(Button(card, "Later", UiRect.BottomBand(24, 70, 120), "LATER", () => rate.Close(), UiTheme.SurfaceLight));
        TakesKeys(panel, () => rate.Close());
        rate = holder.AddComponent<RateMeController>(r =>
        {
            r.panel = panel;
            r.rewardedTxt = reward;
            r.appURL = StoreLink;
            // Not before two minutes of play, then at most every five, then every ten minutes.
            r.delayShowUp = new List<float> { 120f, 300f, 600f, 600f };
            r.showRateAtLevel = new List<int> { 1, 2, 3 };
        });
        return rate;
    }
}
