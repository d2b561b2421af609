/*
 * Checks the static service fronts, AnalyticsClient and HapticsPlayer, against the recording
 * services a headless host provides. A call on a front reaches the service of the running host,
 * and the test reads the recorder to see what arrived. Each host has its own services, so nothing
 * recorded carries over to the next. Clip envelopes are checked directly, without a host.
 */
namespace Varnel.Tests.Platform.Services;

public sealed class ServiceTests
{
    [Fact]
    public void Analytics_records_events_in_order_and_tracking_answers_arrive_when_given()
    {
        using var host = HeadlessHost.With(_ => { });
        var rec = Assert.IsType<RecordingAnalytics>(AnalyticsClient.Current);
        AnalyticsClient.ProgressionEvent(ProgressionStatus.Start, "Level 1", "0");
        var answers = new List<int>();
        AnalyticsClient.RequestTrackingAuthorization(answers.Add);
        // The request only waits here; the callback runs when AnswerTracking is called.
        Assert.Empty(answers);
        Assert.Equal(1, rec.PendingTrackingRequests);

        rec.AnswerTracking(TrackingAuthorization.Denied);
        AnalyticsClient.Initialize();
        AnalyticsClient.DesignEvent("purchase:zone:1", 42f);
        // The callback gets the answer as a number, and Denied is 2.
        Assert.Equal(new[] { 2 }, answers);
        Assert.Equal(0, rec.PendingTrackingRequests);
        Assert.True(AnalyticsClient.IsInitialized);

        // The tracking request is listed where it was made, and its later answer adds no record.
        Assert.Equal(new[] { AnalyticsEventKind.Progression, AnalyticsEventKind.TrackingRequest, AnalyticsEventKind.Initialize, AnalyticsEventKind.Design }, rec.Records.Select(r => r.Kind));
        var first = rec.Records[0];
        Assert.False(first.WhileInitialized);
        Assert.Equal(("Level 1", "0", ProgressionStatus.Start), (first.Progression01, first.Progression02, first.Status));
        var design = rec.DesignEvents.Single();
        // Whether analytics was initialized is noted as each event arrives, so this one says true
        // while the first still says false.
        Assert.Equal(("purchase:zone:1", 42f, true), (design.Id, design.Value, design.WhileInitialized));
    }

    [Fact]
    public void Each_game_session_gets_its_own_services_and_an_installed_one_is_used()
    {
        var custom = new RecordingHaptics();
        using (var host = HeadlessHost.With(_ => { }))
        {
            host.Runtime.Services.Set<IHaptics>(custom);
            HapticsPlayer.Emphasis(0.7f, 0.7f);
            Assert.Single(custom.Played);
        }
        using (var host = HeadlessHost.With(_ => { }))
        {
            // The first host is disposed by now, so the front must have moved on to the second
            // host's recorder.
            Assert.NotSame(custom, HapticsPlayer.Current);
            Assert.Empty(((RecordingHaptics)HapticsPlayer.Current).Played);
        }
    }

    /// <summary>
    /// The amplitude is multiplied by the level, which counts as 1 at most: 0.7 at level 0.5 gives
    /// 0.35, and level 2 still gives 0.7.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.7f)]
    [InlineData(0.5f, 0.35f)]
    [InlineData(0f, 0f)]
    [InlineData(2f, 0.7f)]
    public void Haptic_strength_follows_the_global_output_level(float level, float expected)
    {
        using var host = HeadlessHost.With(_ => { });
        var rec = (RecordingHaptics)HapticsPlayer.Current;
        HapticsPlayer.OutputLevel = level;
        HapticsPlayer.Emphasis(0.7f, 0.7f);
        HapticsPlayer.Constant(0.7f, 0.2f, 0.3f);
        HapticsPlayer.PlayClip(HapticClip.Pulse("button", 0.7f, 0.5f, 0.05f));
        Assert.Equal(new[] { HapticKind.Emphasis, HapticKind.Constant, HapticKind.Clip }, rec.Played.Select(p => p.Kind));
        // At level 0 all three calls are still recorded, with an amplitude of 0.
        Assert.All(rec.Played, p => Assert.Equal(expected, p.EffectiveAmplitude, 4));
        Assert.Equal(0.3f, rec.Played[1].Duration);
        Assert.Equal("button", rec.Last?.ClipName);
    }

    [Fact]
    public void A_haptic_clip_interpolates_its_envelopes_and_is_silent_after_its_end()
    {
        // The amplitude keys are out of order on purpose; by time they run 1 at 0, 0.5 at 0.1 and
        // 0 at 0.2.
        var clip = new HapticClip("hit",
            new[] { new HapticKey(0.2f, 0f), new HapticKey(0f, 1f), new HapticKey(0.1f, 0.5f) },
            new[] { new HapticKey(0f, 0.2f), new HapticKey(0.2f, 0.6f) });
        Assert.Equal(0.2f, clip.Duration);
        Assert.Equal(1f, clip.AmplitudeAt(0f));
        // Halfway between 1 and 0.5 is 0.75; halfway through the next stretch, from 0.5 to 0, is
        // 0.25.
        Assert.Equal(0.75f, clip.AmplitudeAt(0.05f), 4);
        Assert.Equal(0.25f, clip.AmplitudeAt(0.15f), 4);
        // Half of the way from 0.2 to 0.6.
        Assert.Equal(0.4f, clip.FrequencyAt(0.1f), 4);
        Assert.Equal(0f, clip.AmplitudeAt(0.5f));
    }
}
