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
        game.playerMoney = 950;
        host.RunUntil(() => stack.moneyList.Count == 9, 10);
        host.Step(3);
        Assert.Equal(9, stack.moneyList.Count);
        Assert.Equal(1.6f, Vector3.Distance(stack.moneyList[0].Transform.Position, stack.moneyList[8].Transform.Position), 4);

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
        host.Step(3);
        host.ReleaseKey(Key.P);
        host.Step();
        Assert.Equal(1520d, game.playerMoney);
    }
}
