using Rollway.Engine;

namespace Rollway;

/// <summary>The back key: the third network's back-button ad when it has one (it closes the game after it), else the game quits at once.</summary>
public class BackButtonAd : Behaviour
{
    protected override void Start() => AdNetworks.Partner.LoadAd();

    protected override void Update()
    {
        if (!Input.GetKeyUp(Key.Escape)) return;
        if (!AdNetworks.Partner.OnBackPressed(SceneObject.Name)) Platform.Quit();
    }

    public void exit() => Platform.Quit();
}
