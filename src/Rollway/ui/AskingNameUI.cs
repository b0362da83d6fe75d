using Rollway.Engine;

namespace Rollway;

/// <summary>The name entry: offered at every scene load until the player has chosen a name of at least 3 characters.</summary>
public class AskingNameUI : Behaviour
{
    public TextInput inputField;
    public SceneObject inputFieldObj;

    protected override void Start() => inputFieldObj.SetActive(GlobalValue.PlayerName == "xxx");

    public void FinishInput()
    {
        SoundManager.PlaySfx(SoundManager.Instance?.soundClick);
        string text = inputField.Text ?? "";
        if (text.Length < 3) return;
        string name = text.Replace(" ", "_");
        Log.Info($"player name set to {name}");
        GlobalValue.PlayerName = name;
        inputFieldObj.SetActive(false);
    }
}
