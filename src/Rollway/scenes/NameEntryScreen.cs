using Rollway.Engine;
using Rollway.Sound;
using static Rollway.Engine.UiBuild;

namespace Rollway.Scenes;

/// <summary>The name entry card, shown over the start menu until the player has a name on the leaderboard.</summary>
public static class NameEntryScreen
{
    public const int MaxNameLength = 14;

    public static AskingNameUI Build(SceneObject root)
    {
        var holder = Node(root, "AskName", UiRect.Fill());
        var panel = Node(holder, "NameEntry", UiRect.Fill());
        Scrim(panel);
        var card = Card(panel, "Card", UiRect.At(UiAnchor.Center, 0, -60, 470, 400)).SceneObject;
        Title(card, "Title", UiRect.TopBand(28, 64, 20), "YOUR NAME", 50);
        Label(card, "Hint", UiRect.TopBand(100, 40, 30), "Shown on the leaderboard · 3 letters or more", 22, color: UiTheme.TextMuted);
        var input = TextInput(card, "Input", UiRect.TopBand(160, 80, 40), "Type a name", MaxNameLength);
        var reason = Label(card, "Reason", UiRect.TopBand(244, 30, 30), AskingNameUI.RefusedText, 24, color: UiTheme.Danger);
        reason.Bold = true;
        // Made once the card stands (below); its button and field can only be used after that.
        AskingNameUI ask = null!;
        MainKeys(Button(card, "Ok", UiRect.BottomBand(28, 96, 90), "OK", () => ask.FinishInput(), UiTheme.Primary));
        // The back key puts the card away for now; it comes back at the next start until a name is chosen.
        TakesKeys(panel, () =>
        {
            SoundManager.Click();
            panel.SetActive(false);
            Log.Info("name card put away");
        });
        input.OnSubmit.AddListener(_ => ask.FinishInput());
        ask = holder.AddComponent<AskingNameUI>(a => { a.inputField = input; a.inputFieldObj = panel; a.reasonTxt = reason; });
        return ask;
    }
}
