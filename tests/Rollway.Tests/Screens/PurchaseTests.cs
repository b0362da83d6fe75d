/*
 * Puts each kind of purchase through the same two balances, the exact price and one diamond less,
 * then checks how the ball shop pages, sells and picks. Prepare brings the game to the place of
 * sale and returns the price with the purchase as a delegate, and Owned reads the result as a
 * number before and after. Owned relies on the state Prepare left behind, such as the ball that
 * was paged to. The balance lives in GlobalValue, while rig.Store.Keys shows what has been
 * written.
 */
using Rollway.Engine;
using Rollway.Testing;

namespace Rollway.Tests.Screens;

/// <summary>Every way to spend diamonds: a continue, a ball and the three power-up charges.</summary>
public class PurchaseTests
{
    /// <summary>
    /// Prepare and Owned both branch on these names and treat an unknown one as x2, so a new item
    /// needs its own case in both.
    /// </summary>
    public static readonly TheoryData<string> Purchases = new() { "continue", "ball", "shield", "magnet", "x2" };

    /// <summary>Opens what sells the item, with a balance of the price plus <paramref name="extra"/>; returns the price and the purchase.</summary>
    static (int price, Action buy) Prepare(PlayingRig rig, string item, int extra)
    {
        if (item == "continue")
        {
            // The price is written out here and not read from the game, so a change to the cost of
            // a continue makes these tests fail.
            GlobalValue.StoreDiamond = 500 + extra;
            rig.Play();
            rig.GameOver();
            return (500, rig.Menu.AskUI.Wired().Required<AskingContinueUI>().UseDiamond);
        }
        rig.Menu.OpenShop();
        rig.Step(2);
        var shop = rig.Shop;
        if (item == "ball")
        {
            // Ball 0 is owned from the start, so the shop has to page on to reach one that can be
            // bought.
            shop.Next();
            rig.Step();
            GlobalValue.StoreDiamond = shop.currentBallPresent.Wired().price + extra;
            return (shop.currentBallPresent.price, shop.Click);
        }
        int price = item == "shield" ? shop.shieldPrice : item == "magnet" ? shop.magnetPrice : shop.x2Price;
        GlobalValue.StoreDiamond = price + extra;
        // Only the method is picked here; nothing is bought until the test invokes it, after it
        // has read the owned count.
        return (price, item == "shield" ? shop.BuyShield : item == "magnet" ? shop.BuyMagnet : shop.Buyx2);
    }

    /// <summary>
    /// Yes-or-no results become 0 or 1, so "before + 1" holds for a continue and a ball as it does
    /// for a count of charges.
    /// </summary>
    static int Owned(PlayingRig rig, string item) => item switch
    {
        "continue" => rig.Game.state == GameManager.State.Playing ? 1 : 0,
        "ball" => GlobalValue.isBallUnlocked(rig.Shop.currentBallPresent.Wired().ID) ? 1 : 0,
        "shield" => GlobalValue.StoreShield,
        "magnet" => GlobalValue.StoreMagnet,
        _ => GlobalValue.StoreX2,
    };

    [Theory, MemberData(nameof(Purchases))]
    public void A_balance_of_exactly_the_price_buys_and_leaves_nothing(string item)
    {
        using var rig = new PlayingRig();
        var (price, buy) = Prepare(rig, item, 0);
        // With a price of zero, an empty balance afterwards would say nothing about the payment.
        Assert.True(price > 0);
        int before = Owned(rig, item);
        buy();
        Assert.Equal(0, GlobalValue.StoreDiamond);
        Assert.Equal(before + 1, Owned(rig, item));
    }

    [Theory, MemberData(nameof(Purchases))]
    public void A_balance_one_short_refuses_and_writes_nothing(string item)
    {
        using var rig = new PlayingRig();
        var (price, buy) = Prepare(rig, item, -1);
        int before = Owned(rig, item);
        // Prepare sets the balance, so the record of writes is emptied after it; whatever appears
        // later comes from the refused purchase or the frame that follows.
        rig.Store.Keys.Clear();
        buy();
        rig.Step();
        Assert.Empty(rig.Store.Keys);
        Assert.Equal(price - 1, GlobalValue.StoreDiamond);
        Assert.Equal(before, Owned(rig, item));
        // No video is ready, so the prompt that offers one stays closed.
        Assert.False(rig.Shown(rig.Menu.AskWatchRewardedVideo));
    }

    [Fact]
    public void Paging_past_either_end_keeps_the_index_and_the_row_where_they_are()
    {
        using var rig = new PlayingRig();
        rig.Menu.OpenShop();
        rig.Step(2);
        var shop = rig.Shop;
        var row = shop.ballContainer.Wired().Transform;
        var start = row.Position;
        // Already at index 0, so this has nowhere to go; the second that follows would reveal any
        // slide of the row.
        shop.Pre();
        rig.RunSeconds(1);
        Assert.Equal(0, shop.currentID);
        Assert.Equal(start, row.Position);

        // Starting from index 0, this presses several times more than there are balls left, so the
        // last presses run into the end.
        for (int i = 0; i < shop.listBall.Count + 3; i++) shop.Next();
        rig.RunSeconds(3);
        int last = shop.listBall.Count - 1;
        Assert.Equal(last, shop.currentID);
        // The row moves left by one step for each ball: at index 3 it would stand three steps left
        // of its start.
        Assert.Equal(start.X - shop.step * last, row.Position.X, 4);
        var end = row.Position;
        // Emptied so that the list holds this press alone: even at the end of the row it gives one
        // click sound.
        rig.ClearSounds();
        shop.Next();
        rig.RunSeconds(1);
        Assert.Equal(last, shop.currentID);
        Assert.Equal(end, row.Position);
        Assert.Equal(new[] { rig.Sound.soundClick.Wired().Name }, rig.Sounds());
    }

    [Fact]
    public void A_bought_ball_shows_choose_then_picked_in_yellow_after_a_second_press_and_the_player_wears_it()
    {
        using var rig = new PlayingRig();
        rig.Menu.OpenShop();
        rig.Step(2);
        var shop = rig.Shop;
        // Ball 0 is everyone's and in use from the start.
        Assert.False(shop.lockObj.Wired().ActiveSelf);
        Assert.True(shop.pickedObj.Wired().ActiveSelf);
        shop.Next();
        rig.Step();
        Assert.True(shop.lockObj.ActiveSelf);
        Assert.True(shop.priceTxt.Wired().SceneObject.ActiveSelf);
        Assert.False(shop.stateTxt.Wired().SceneObject.ActiveSelf);
        GlobalValue.StoreDiamond = shop.currentBallPresent.Wired().price;

        // The first press only buys: the ball is unlocked, but ballPickedID stays 0 until a second
        // press.
        shop.Click();
        rig.Step();
        Assert.False(shop.lockObj.ActiveSelf);
        Assert.False(shop.gemIcon.Wired().ActiveSelf);
        Assert.Equal("CHOOSE", shop.stateTxt.Text);
        Assert.Equal(Color.White, shop.stateTxt.Color);
        Assert.False(shop.pickedObj.ActiveSelf);
        Assert.Equal(0, GlobalValue.ballPickedID);

        shop.Click();
        rig.Step();
        Assert.Equal("PICKED", shop.stateTxt.Text);
        Assert.Equal(new Color(1f, 0.9215686f, 0.0156863f, 1f), shop.stateTxt.Color);
        Assert.True(shop.pickedObj.ActiveSelf);
        Assert.Equal(1, GlobalValue.ballPickedID);
        // Compares the material by reference; the skin's index equals the picked ID, here 1.
        Assert.Same(rig.Ball.ballSkinMaterials[1], rig.Ball.Required<MeshRenderer>().SharedMaterial);

        // A press on the ball already in use must do nothing, so both records are emptied first.
        rig.Store.Keys.Clear();
        rig.ClearSounds();
        shop.Click();
        rig.Step();
        Assert.Empty(rig.Store.Keys);
        Assert.Empty(rig.Sounds());
    }
}
