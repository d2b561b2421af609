/*
 * Tests what the player feels and sees as feedback: haptic clips and the bump of the money
 * counter. Haptic calls end in a RecordingHaptics player, whose Played list keeps the clips in
 * order, so the tests clear it before a phase they want to judge alone. The last class runs the
 * same check on the shipped shop's own clips.
 */
using Varnel.Presentation;

namespace Varnel.Tests.Presentation;

public sealed class HapticAndBumpTests
{
    [Fact]
    public void Presets_play_their_clip_whatever_the_haptics_switch_and_hits_cover_every_variant()
    {
        HapticControl? hc = null;
        using var host = HeadlessHost.With(_ =>
        {
            hc = new GameObject("Haptics").AddComponent<HapticControl>();
            hc.hit = new[] { "hit1", "hit2", "hit3" }.Select(n => HapticClip.Pulse(n, 1f, 0.5f, 0.1f)).ToArray();
            hc.button = HapticClip.Pulse("button", 0.5f, 0.5f, 0.05f);
            hc.win = HapticClip.Pulse("win", 1f, 1f, 0.3f);
        });
        var rec = (RecordingHaptics)HapticsPlayer.Current;
        hc!.ButtonPressed();
        hc.Won();
        hc.PlayCont(0.7f, 0.2f);
        Assert.Equal(new[] { "button", "win" }, rec.Played.Take(2).Select(p => p.ClipName));
        Assert.Equal(HapticKind.Emphasis, rec.Last?.Kind);

        rec.Clear();
        for (int i = 0; i < 60; i++) hc.PlayerHit();
        // Names are made distinct and sorted, so the order and number of each hit do not matter,
        // only that 60 calls reach all three.
        Assert.Equal(new[] { "hit1", "hit2", "hit3" }, rec.Played.Select(p => p.ClipName).Distinct().Order());

        // A missing preset plays nothing instead of failing.
        rec.Clear();
        hc.Grunt();
        Assert.Empty(rec.Played);
    }

    [Fact]
    public void The_money_bump_pops_and_settles_back_in_real_time()
    {
        UIBump? bump = null;
        using var host = HeadlessHost.With(_ => bump = new GameObject("Money").AddComponent<UIBump>());
        host.Step();
        Time.TimeScale = 0f;
        // Time is already stopped here, so only a bump running on unscaled time can grow within 6
        // frames and be back at exactly one 30 frames later.
        bump!.SetTrigger("add");
        host.Step(6);
        Assert.True(bump.Transform.LocalScale.X > 1.1f);
        host.Step(30);
        Assert.False(bump.Playing);
        Assert.Equal(Vector3.One, bump.Transform.LocalScale);
        Time.TimeScale = 1f;
    }
}

public sealed class ShippedHapticsTests
{
    // The shop authored no clips once, so every tap, win and refusal fell silent in the hand.
    [Fact]
    public void The_shipped_shop_plays_a_clip_for_taps_wins_losses_and_refusals()
    {
        using var host = Kit.Shipped.Start();
        var shell = Varnel.Shell.GameSingleton.Shell;
        var rec = (RecordingHaptics)HapticsPlayer.Current;
        // Clips played during start-up would spoil the comparison, which takes the whole list in
        // order.
        rec.Clear();
        shell.Ui!.LevelSelect("0");
        shell.Ui.Win();
        shell.Ui.Lose();
        shell.Ui.Feedbacks(null, shell.Controls!.errorClip);
        Assert.Equal(new[] { "subtle", "win", "lose", "error" }, rec.Played.Select(p => p.ClipName));
    }
}
