/*
 * Pins down the helper functions of VarnelTools through tables of inputs and expected results,
 * with the weight on boundaries, rounding and odd input. Most helpers are called directly; the
 * orientation and name tests first create a headless host.
 */
namespace Varnel.Tests.Shell;

public sealed class VarnelToolsTests
{
    /// <summary>
    /// Values up to and including 1000 print whole, and halves round away from zero, so 2.5 gives
    /// 3. Above that come two decimals and a suffix, and a bound itself stays with the lower
    /// suffix: 1e6 is still 1000.00K. 1005 / 1000 lies just under 1.005 as a double, yet must read
    /// 1.01K. Negative numbers get no suffix, and NaN reads as 0.
    /// </summary>
    [Theory]
    [InlineData(0.0, "0")]
    [InlineData(999.4, "999")]
    [InlineData(999.5, "1000")]
    [InlineData(2.5, "3")]
    [InlineData(-2.5, "-3")]
    [InlineData(1005.0, "1.01K")]
    [InlineData(1125.0, "1.13K")]
    [InlineData(1000.0, "1000")]
    [InlineData(1000.01, "1.00K")]
    [InlineData(1500.0, "1.50K")]
    [InlineData(999_999.0, "1000.00K")]
    [InlineData(1e6, "1000.00K")]
    [InlineData(1_000_001.0, "1.00M")]
    [InlineData(2.5e9, "2.50B")]
    [InlineData(7.25e12, "7.25T")]
    [InlineData(3e15, "3.00aa")]
    [InlineData(-5000.0, "-5000")]
    [InlineData(-1e30, "-1000000000000000019884624838656")]
    [InlineData(-0.4, "0")]
    [InlineData(double.NaN, "0")]
    public void Crunch_numbers_table(double x, string expected)
        => Assert.Equal(expected, VarnelTools.CrunchNumbers(x));

    /// <summary>
    /// A power of ten is rarely exact as a float: 1e21f is about 1.00000002e21. Compared with an
    /// exact 1e21 it would already read 1.00ac, but the table wants 1000.00ab.
    /// </summary>
    [Theory]
    [InlineData(1e18f, "1000.00aa")]
    [InlineData(1e21f, "1000.00ab")]
    [InlineData(1e24f, "1000.00ac")]
    [InlineData(1e27f, "1000.00ad")]
    [InlineData(1e30f, "1000.00ae")]
    [InlineData(1e33f, "1000.00af")]
    [InlineData(1e36f, "1000.00ag")]
    [InlineData(2e36f, "2.00ah")]
    [InlineData(float.MaxValue, "340.28ah")]
    public void Single_precision_money_lands_on_the_side_of_each_bound_that_its_float_value_does(float money, string expected)
        => Assert.Equal(expected, VarnelTools.CrunchNumbers(money));

    [Fact]
    public void Numbers_past_every_suffix_still_read()
    {
        Assert.Equal("1.00E+100", VarnelTools.CrunchNumbers(1e100));
        Assert.False(string.IsNullOrEmpty(VarnelTools.CrunchNumbers(double.PositiveInfinity)));
    }

    /// <summary>
    /// Minutes do not roll over into hours. Negative times round the minutes down and keep the
    /// seconds positive: -5 is -1 minute plus 55 seconds, hence -1:55.
    /// </summary>
    [Theory]
    [InlineData(0, "0:00")]
    [InlineData(59, "0:59")]
    [InlineData(60, "1:00")]
    [InlineData(125, "2:05")]
    [InlineData(3600, "60:00")]
    [InlineData(-5, "-1:55")]
    [InlineData(-60, "-1:00")]
    public void Time_formatter(int seconds, string expected)
        => Assert.Equal(expected, VarnelTools.TimeFormatter(seconds));

    /// <summary>
    /// Values outside the input range are extrapolated, so 15 in 0..10 maps to 150 in 0..100. In
    /// the last row the bounds still differ as floats, so a range that is merely almost empty must
    /// return the input too.
    /// </summary>
    [Theory]
    [InlineData(5f, 0f, 10f, 0f, 100f, 50f)]
    [InlineData(15f, 0f, 10f, 0f, 100f, 150f)]
    [InlineData(-5f, 0f, 10f, 0f, 100f, -50f)]
    [InlineData(3f, 2f, 2f, 0f, 1f, 3f)]
    [InlineData(3f, 1000f, 1000.0001f, 0f, 1f, 3f)]
    public void Remap_does_not_clamp_and_returns_the_input_for_an_empty_range(float v, float min, float max, float a, float b, float expected)
        => Assert.Equal(expected, VarnelTools.Remap(v, min, max, a, b), 4);

    [Fact]
    public void Small_checks()
    {
        Assert.Equal(0.25f, VarnelTools.Remap01(2.5f, 0f, 10f));
        // 270 wraps to -90, while 180 keeps its sign.
        Assert.Equal(-90f, VarnelTools.CorrectedRotationAngle(270f));
        Assert.Equal(180f, VarnelTools.CorrectedRotationAngle(180f));
        Assert.True(VarnelTools.IntegerToBool(1));
        Assert.False(VarnelTools.IntegerToBool(2));
        Assert.False(VarnelTools.IntegerToBool(-1));
        Assert.True(VarnelTools.ListCheck(new List<GameObject> { GameObject.CreateTemplate("x") }));
        Assert.False(VarnelTools.ListCheck(new List<GameObject>()));
        Assert.Equal(-42, VarnelTools.StringToInteger("-42"));
        Assert.Throws<FormatException>(() => VarnelTools.StringToInteger("4.2"));
    }

    [Fact]
    public void Portrait_only_when_taller_than_wide()
    {
        using var host = HeadlessHost.With(_ => { });
        host.Runtime.ScreenWidth = 1080;
        host.Runtime.ScreenHeight = 1920;
        Assert.True(VarnelTools.IsPortraitMode());
        // A square screen is the boundary case and does not count as portrait.
        host.Runtime.ScreenHeight = 1080;
        Assert.False(VarnelTools.IsPortraitMode());
    }

    [Fact]
    public void The_shipped_names_load_and_picks_are_distinct_and_leave_the_cache_whole()
    {
        using var host = HeadlessHost.With(_ => { });
        var all = VarnelTools.CurrentNamesList.names;
        Assert.True(all.Count >= 200);
        Assert.Equal(all.Count, all.Distinct().Count());
        Assert.Contains(VarnelTools.GetRandomName(), all);

        // Asking for as many names as exist must return each of them once; since the list has no
        // duplicates, equal sorted lists prove it.
        var picked = VarnelTools.GetRandomNames(all.Count);
        Assert.Equal(all.OrderBy(n => n), picked.OrderBy(n => n));
        // With 200 names or more, a shuffle that happens to keep the order is practically
        // impossible.
        Assert.NotEqual(all, picked);
        Assert.Equal(picked.Count, VarnelTools.CurrentNamesList.names.Count);
        Assert.Empty(VarnelTools.GetRandomNames(0));
        Assert.Empty(VarnelTools.GetRandomNames(-3));

        var e = Assert.Throws<InvalidOperationException>(() => VarnelTools.GetRandomNames(all.Count + 1));
        Assert.Equal("Names count exceeded!", e.Message);
    }
}
