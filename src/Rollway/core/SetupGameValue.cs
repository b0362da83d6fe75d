using Rollway.Engine;

namespace Rollway;

/// <summary>Process-wide tuning of the reward and the video-ad pacing; lives across scene loads.</summary>
public class SetupGameValue : Behaviour
{
    public static SetupGameValue? Instance { get => instanceHere.Value; set => instanceHere.Value = value; }
    static readonly EngineLocal<SetupGameValue?> instanceHere = new();

    public int rewardedGemWatchAd = 200;
    public int showAdWhenGameoverTimes = 3;

    protected override void Start()
    {
        Instance = this;
        SceneObject.KeepAlive();
    }
}
