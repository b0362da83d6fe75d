/*
 * Checks how the shop looks over time: the camera's glide, the size of the balls, the beat of the
 * diamond counter and the owned labels. Each test opens the shop through rig.Menu, lets a set time
 * pass, and reads the scene objects and labels. Stepping comes before reading, since the visuals
 * change with the frames and not within the call. xUnit gives each test a new instance and so a
 * rig of its own.
 */
using System.Numerics;
using Rollway.Engine;
using Rollway.Scenes;
using Rollway.Testing;

namespace Rollway.Tests.Screens;

public class ShopViewTests : IDisposable
{
    readonly PlayingRig rig = new();

    public void Dispose() => rig.Dispose();

    [Fact]
    public void Opening_glides_the_camera_to_the_shop_and_closing_brings_it_back_to_where_it_was()
    {
        var camera = rig.Game.cameraFollow.Wired().Transform;
        // The pose is taken before the shop opens, as closing must bring the camera back to it.
        var startPos = camera.Position;
        var startRot = camera.EulerAngles;
        rig.Menu.OpenShop();
        rig.RunSeconds(0.5);
        // Half a second outlasts the glide, so the camera should have arrived; angles get a wider
        // tolerance than positions.
        Assert.True(Vector3.Distance(ShopScreen.CameraPos, camera.Position) < 1e-4f);
        Assert.True(Vector3.Distance(ShopScreen.CameraRot, camera.EulerAngles) < 1e-2f);
        Assert.True(rig.Shop.ballContainer.Wired().ActiveInHierarchy);

        rig.Menu.CloseShop();
        rig.RunSeconds(0.5);
        Assert.True(Vector3.Distance(startPos, camera.Position) < 1e-4f);
        Assert.True(Vector3.Distance(startRot, camera.EulerAngles) < 1e-2f);
        Assert.False(rig.Shop.ballContainer.ActiveInHierarchy);
        Assert.True(rig.Shown(rig.Menu.StartMenu));

        rig.Menu.OpenShop(); // the second opening glides again and shows the ball last looked at
        rig.RunSeconds(0.5);
        Assert.True(Vector3.Distance(ShopScreen.CameraPos, camera.Position) < 1e-4f);
    }

    [Fact]
    public void The_shown_ball_grows_to_twice_its_size_in_a_third_of_a_second_and_the_last_one_shrinks_back()
    {
        rig.Menu.OpenShop();
        rig.Step(2);
        var balls = rig.Shop.listBall;
        Assert.All(balls, b => Assert.True(b.scale >= 1f));
        // Growing takes a third of a second, so after 0.4 seconds the size must be exactly 2, with
        // no overshoot.
        rig.RunSeconds(0.4);
        Assert.Equal(2f, balls[0].scale);
        Assert.Equal(1f, balls[1].scale);
        rig.Shop.Next();
        rig.RunSeconds(0.2);
        // 0.2 of a third of a second is 60 percent of the way: the new ball is near 1.6 and the
        // old one near 1.4.
        Assert.InRange(balls[1].scale, 1.5f, 1.7f);
        Assert.InRange(balls[0].scale, 1.3f, 1.5f);
        rig.RunSeconds(0.2);
        Assert.Equal(new Vector3(2f), balls[1].Transform.LocalScale);
        Assert.Equal(new Vector3(1f), balls[0].Transform.LocalScale);
    }

    [Fact]
    public void Each_change_of_the_balance_either_way_beats_the_counter_once()
    {
        rig.Menu.OpenShop();
        rig.Step(2);
        var anim = PlayingRig.Find<DiamondChangeChecker>().Wired().anim.Wired();
        int beats = 0;
        // The count goes up when a "collect" animation finishes, so each check first runs a second
        // to let one end.
        anim.OnFinished.AddListener(name => { if (name == "collect") beats++; });
        rig.RunSeconds(1);
        // Opening the shop shows the balance without changing it, so no beat is due.
        Assert.Equal(0, beats);

        rig.Shop.BuyShield();     // 100 → 0
        rig.RunSeconds(1);
        Assert.Equal(1, beats);
        // Written directly, with no purchase: the counter reacts to the balance itself, here
        // rising from 0 to 7.
        GlobalValue.StoreDiamond = 7;
        rig.RunSeconds(1);
        Assert.Equal(2, beats);
        rig.Shop.BuyShield();     // refused: no change, no beat
        rig.RunSeconds(1);
        Assert.Equal(2, beats);
    }

    [Fact]
    public void Power_up_labels_read_what_is_owned_and_rise_by_one_a_purchase()
    {
        GlobalValue.StoreDiamond = 1000;
        rig.Menu.OpenShop();
        rig.Step(2);
        var shop = rig.Shop;
        Assert.Equal(("OWN: 2", "OWN: 2", "OWN: 2"), (shop.shieldOwnTxt.Wired().Text, shop.magnetOwnTxt.Wired().Text, shop.x2OwnTxt.Wired().Text));
        Assert.Equal("100", shop.magnetPriceTxt.Wired().Text);
        shop.BuyMagnet();
        shop.BuyMagnet();
        shop.Buyx2();
        rig.Step();
        // From two of each, two magnets make 4 and one x2 makes 3, while the shield stays. Three
        // purchases at 100 take 1000 down to 700.
        Assert.Equal(("OWN: 2", "OWN: 4", "OWN: 3"), (shop.shieldOwnTxt.Text, shop.magnetOwnTxt.Text, shop.x2OwnTxt.Text));
        Assert.Equal(700, GlobalValue.StoreDiamond);
    }
}
