/*
 * Checks how the player's money is shown and credited: as a pile of notes, through a debug key,
 * and as labels that fly up the screen. Each test builds a small scene through
 * StationFixture.Host, changes GameControl.playerMoney or fires a label, and then steps frames by
 * hand. The label tests share the Shooter component, which runs AddMoney.ShootMoney as a
 * coroutine, so a flight unfolds only as the host steps.
 */
using Varnel.Content;
using Varnel.Shell;
using Varnel.Stations;

namespace Varnel.Tests.Stations;

public sealed class MoneyStackTests
{
    [Fact]
    public void The_pile_follows_the_money_closing_half_the_gap_each_frame()
    {
        using var host = StationFixture.Host(_ =>
        {
            var stack = new GameObject("Vault").AddComponent<DynamicMoneyStack>();
            stack.moneyPrefab = GameObject.CreateTemplate("Note");
            stack.moneyDenominator = 100f;
            stack.moneySpacing = 0.2f;
        });
        var game = host.Find<GameControl>();
        var stack = host.Find<DynamicMoneyStack>();
        // At 100 a note, 950 makes nine whole notes and the odd 50 adds none. First to last note
        // is eight gaps of 0.2, hence the 1.6 below.
        game.playerMoney = 950;
        host.RunUntil(() => stack.moneyList.Count == 9, 10);
        host.Step(3);
        Assert.Equal(9, stack.moneyList.Count);
        Assert.Equal(1.6f, Vector3.Distance(stack.moneyList[0].Transform.Position, stack.moneyList[8].Transform.Position), 4);

        // 50 is less than one note, so the pile heads for zero. The expected sizes drop by half
        // the gap, rounded down, plus one: 9 loses 5, 4 loses 3, 1 loses 1. Without that extra one
        // the last note would stay.
        game.playerMoney = 50;
        var sizes = new List<int>();
        for (int i = 0; i < 4; i++)
        {
            host.Step();
            sizes.Add(stack.moneyList.Count);
        }
        Assert.Equal(new[] { 4, 1, 0, 0 }, sizes);
    }

    [Fact]
    public void The_debug_key_adds_money_once_per_press_however_many_counters_listen()
    {
        using var host = StationFixture.Host(_ =>
        {
            new GameObject("Counter A").AddComponent<AddMoney>();
            new GameObject("Counter B").AddComponent<AddMoney>();
        });
        host.Step();
        var game = host.Find<GameControl>();
        game.playerMoney = 20;
        host.PressKey(Key.P);
        // The key stays down for three frames with two counters in the scene, yet the total rises
        // by a single 1500; a grant per frame or per counter would overshoot 1520.
        host.Step(3);
        host.ReleaseKey(Key.P);
        host.Step();
        Assert.Equal(1520d, game.playerMoney);
    }

    private sealed class Shooter : Component
    {
        public void Fire(AddMoney adder, Vector3 at, double money) => StartCoroutine(adder.ShootMoney(at, money));
    }

    [Fact]
    public void Labels_landing_together_each_credit_their_amount_but_share_one_chime()
    {
        using var host = StationFixture.Host(_ =>
        {
            var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
            cam.Transform.Position = new Vector3(0f, 0f, -10f);
            cam.AddComponent<Camera>();
            StationsContent.MoneyLabels();
            new GameObject("Shooter").AddComponent<Shooter>();
        });
        host.Step();
        host.Find<SettingsControl>().haptics = true;
        var game = host.Find<GameControl>();
        var haptics = (RecordingHaptics)HapticsPlayer.Current;
        int before = haptics.Played.Count;
        var shooter = host.Find<Shooter>();
        // These three start in the same frame and land together, giving one haptic. The fourth
        // starts half a second later and gives the second, while the money still counts all four:
        // 4 x 5 = 20.
        for (int i = 0; i < 3; i++) shooter.Fire(host.Find<AddMoney>(), Vector3.Zero, 5d);
        host.RunFor(0.5f);
        shooter.Fire(host.Find<AddMoney>(), Vector3.Zero, 5d);
        host.RunFor(2f);
        Assert.Equal(20d, game.playerMoney);
        Assert.Equal(2, haptics.Played.Count - before);
    }

    [Theory]
    [InlineData(10d, "+10$")]
    [InlineData(0d, "0$")]
    [InlineData(-5d, "-5$")]
    public void A_flying_label_rises_to_its_target_credits_its_amount_once_on_arrival_and_shrinks_away(double money, string caption)
    {
        using var host = StationFixture.Host(_ =>
        {
            var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
            cam.Transform.Position = new Vector3(0f, 0f, -10f);
            cam.AddComponent<Camera>();
            StationsContent.MoneyLabels();
            new GameObject("Shooter").AddComponent<Shooter>();
        });
        host.Step();
        var game = host.Find<GameControl>();
        game.playerMoney = 100;
        host.Find<Shooter>().Fire(host.Find<AddMoney>(), Vector3.Zero, money);
        host.Step();
        var label = host.FindObject("MoneyLabel");
        Assert.Equal(caption, label.GetComponent<Text>()!.Value);
        var rect = label.GetComponent<RectTransform>()!;
        var centre = new Vector2(host.Runtime.ScreenWidth * 0.5f, host.Runtime.ScreenHeight * 0.5f);
        Assert.True(Vector2.Distance(centre, rect.Position) < 1f, "starts over the projected point");

        float topScale = 0f;
        int frames = 0;
        var target = centre + new Vector2(0f, 25f);
        // The money must stay at 100 until the label is within 0.3 of its target. The 600-frame
        // cap ends the loop if the label never gets there.
        while (Vector2.Distance(target, rect.Position) >= 0.3f && frames++ < 600)
        {
            Assert.Equal(100d, game.playerMoney);
            host.Step();
            topScale = MathF.Max(topScale, label.Transform.LocalScale.X);
        }
        Assert.Equal(100 + money, game.playerMoney);
        Assert.InRange(topScale, 0.8f, 1f / 1.2f + 1e-3f);

        host.RunFor(1f);
        // The variable still holds its reference; the comparison with null turns true once the
        // object is destroyed.
        Assert.True(label == null, "the label shrinks away");
        Assert.Equal(100 + money, game.playerMoney);
    }
}
