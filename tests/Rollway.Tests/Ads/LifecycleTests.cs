/*
 * Builds extra copies of the ad controllers and reloads scenes, then compares object identity to
 * see what was kept, replaced or destroyed. The static Instance slots are the shared state behind
 * these checks. Destruction and scene loads are given frames to finish, so each test steps the rig
 * before it looks.
 */
using Rollway.Engine;
using Rollway.Testing;

namespace Rollway.Tests.Ads;

/// <summary>Which ad objects outlive a scene load, and which second copies go away.</summary>
public class LifecycleTests : IDisposable
{
    readonly AdRig rig = new();

    public void Dispose() => rig.Dispose();

    [Fact]
    public void A_second_pacing_or_video_controller_destroys_itself_and_never_takes_the_slot()
    {
        rig.Controllers();
        // Both originals are noted before the copies exist, so that the identity checks below can
        // tell a kept slot from one that was taken over.
        var pacing = rig.Pacing;
        var video = rig.Video;
        var pacing2 = new SceneObject("AdvertmentController 2").AddComponent<AdvertmentController>();
        var video2 = new SceneObject("RewardedVideoAds 2").AddComponent<RewardedVideoAds>();
        rig.Step(2);
        Assert.True(pacing2.IsDestroyed);
        Assert.True(video2.IsDestroyed);
        Assert.Same(pacing, rig.Pacing);
        Assert.Same(video, rig.Video);
    }

    [Fact]
    public void The_video_controller_takes_its_slot_when_it_first_runs_not_when_it_wakes()
    {
        var video = new SceneObject("RewardedVideoAds").AddComponent<RewardedVideoAds>();
        // Adding the component has already woken it, so an empty slot here shows that waking does
        // not claim it; the step that follows does. No controller from an earlier test may still
        // hold the slot.
        Assert.Null(RewardedVideoAds.Instance);
        rig.Step();
        Assert.Same(video, RewardedVideoAds.Instance);
        Assert.True(rig.Ads.Video.IsInitialized);
        Assert.True(rig.Ads.Video.TestMode);
        SceneObject.Destroy(video.SceneObject);
    }

    [Fact]
    public void The_controllers_and_the_ad_screen_outlive_the_gameplay_scene_and_the_house_panel_does_not()
    {
        rig.StartGame();
        var kept = new Component[] { rig.Pacing, rig.Admob, rig.Video, SceneObject.FindObjectOfType<AdOverlay>().Wired() };
        var house = OwnerAds.Instance;
        Assert.NotNull(house);
        // The screens come back with the new scene (the same objects, kept), the game manager is made anew.
        var oldGame = GameManager.Instance;
        rig.Menu.Restart();
        // Waiting for a non-null manager is not enough, since the old one could still be found; it
        // must also differ from the one noted before the restart.
        rig.RunUntil(() => MenuManager.Instance != null && GameManager.Instance is { } game && game != oldGame, "the scene's new menu");
        rig.Step();
        foreach (var c in kept) Assert.False(c.IsDestroyed, c.GetType().Name);
        // The old panel goes with its scene, and the rebuilt scene supplies another, so the slot
        // is filled again.
        Assert.True(house.IsDestroyed);
        Assert.NotNull(OwnerAds.Instance);
        Assert.Single(SceneObject.FindObjectsOfType<AdmobController>(true));
    }

    [Fact]
    public void Loading_the_splash_again_makes_no_second_set_of_controllers()
    {
        rig.StartGame();
        rig.Engine.Scenes.Load(GameApp.SplashScene);
        rig.Step(3);
        // The argument true brings inactive objects into the search, so a switched-off duplicate
        // would be caught as well.
        Assert.Single(SceneObject.FindObjectsOfType<AdmobController>(true));
        Assert.Single(SceneObject.FindObjectsOfType<AdvertmentController>(true));
        Assert.Single(SceneObject.FindObjectsOfType<AdOverlay>(true));
    }
}
