/*
 * Lets the bot play the shipped shop for 24 turns of 5 s, 120 s in all, printing what it does
 * after each turn and the journal's report last; nothing is asserted, so only an exception fails
 * it.
 */
using Varnel.Content;
using Varnel.Content.Bot;
using Xunit.Abstractions;

namespace Varnel.Tests.Content;

public sealed class BotProbe(ITestOutputHelper output)
{
    [Fact]
    public void Probe()
    {
        var journal = new BotJournal { SampleEvery = 15f };
        using var host = BotRun.Start(journal);
        var bot = host.Find<ShopBot>();
        var player = GameObject.FindWithTag("Player")!.Transform;
        for (int i = 0; i < 24; i++)
        {
            BotRun.Play(host, 5f);
            output.WriteLine($"{journal.Time:0} {bot.Doing} pos {player.Position.X:0.0},{player.Position.Z:0.0} money {GameObject.FindFirstObjectByType<Varnel.Shell.GameControl>()!.playerMoney}");
        }
        output.WriteLine(journal.Report());
    }
}
