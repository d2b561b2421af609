/*
 * Plays the same seeded 300-second game twice, once with the journal looking every frame and once
 * at its normal pace, and requires identical reports and milestones.
 */
using Varnel.Bot;

namespace Varnel.Tests.Content;

public sealed class BotJournalTests
{
    private static string Played(bool everyFrame)
    {
        var journal = new BotJournal { SampleEvery = 30f, LookEveryFrame = everyFrame };
        using var host = BotRun.Start(journal, seed: 3, frameTime: 1f / 30f);
        BotRun.Play(host, 300f);
        // A last look records what happened since the previous one.
        journal.Look();
        Assert.NotEmpty(journal.Unlocks);
        return journal.Report() + journal.Milestones();
    }

    [Fact]
    public void Looking_once_a_game_second_writes_what_looking_every_frame_writes()
        => Assert.Equal(Played(everyFrame: true), Played(everyFrame: false));
}
