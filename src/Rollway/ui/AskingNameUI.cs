using Rollway.Engine;
using Rollway.Online;
using Rollway.Sound;

namespace Rollway;

/// <summary>The name entry: offered at every scene load until the player has chosen a name of at least 3 characters.</summary>
public class AskingNameUI : Behaviour
{
    public const string RefusedText = "3 letters or more";

    public TextInput? inputField;
    /// <summary>The card that holds the entry: shown while a name is wanted.</summary>
    public SceneObject? inputFieldObj;

    /// <summary>Says why a name was refused; hidden until one is.</summary>
    public Label? reasonTxt;

    protected override void Start()
    {
        bool ask = GlobalValue.PlayerName == "xxx";
        inputFieldObj?.SetActive(ask);
        reasonTxt?.SceneObject.SetActive(false);
        if (ask && inputField != null)
        {
            // Typing goes to the name at once, and stays there after Enter until a name is taken.
            inputField.BlurOnSubmit = false;
            inputField.Focus();
        }
    }

    public void FinishInput()
    {
        SoundManager.PlaySfx(SoundManager.Instance?.soundClick);
        if (inputField == null) return;
        // Cleaned once, here, by the rules the board keys names by: what is stored is what the board shows and what
        // the own-row search looks for.
        string name = PlayerNames.Clean(inputField.Text);
        if (!PlayerNames.IsAcceptable(name))
        {
            if (reasonTxt != null)
            {
                reasonTxt.Text = RefusedText;
                reasonTxt.SceneObject.SetActive(true);
            }
            inputField.Focus();
            return;
        }
        Log.Info($"player name set to {name}");
        GlobalValue.PlayerName = name;
        inputFieldObj?.SetActive(false);
    }
}
