/*
 * Checks upgrade cards at two levels: prices as plain results of Cards.PriceAt, and whole
 * purchases in a headless balls scene. BallsWithDefaultCards loads that scene, fixes the price
 * rule and the player's money, and Card picks the card of one kind. A purchase test then calls
 * ButtonPress, steps the host and reads money, level, messages and stored values. Handing one
 * MemoryPrefsBackend to two hosts in turn stands for a restart.
 */
using Varnel.Content;
using Varnel.Modes.Balls;
using Varnel.Progression;
using Varnel.Stations;

namespace Varnel.Tests.Modes;

/// <summary>Card prices by level, the buy button's rule, both purchases, the refusals and the stored levels.</summary>
public sealed class UpgradeCardTests
{
    private static readonly Color White = new(1f, 1f, 1f, 1f);
    private static readonly Color Red = new(1f, 0f, 0f, 1f);

    /// <summary>
    /// Level 2 costs 2 × (100 + 1) × 500 × 3 = 303,000. Level 1 is a case of its own: the same
    /// formula would give 151,500 and not the base price of 500.
    /// </summary>
    [Theory]
    [InlineData(1, 500L)]
    [InlineData(2, 303_000L)]
    [InlineData(3, 454_500L)]
    [InlineData(10, 1_515_000L)]
    [InlineData(100, 15_150_000L)]
    public void With_the_default_rule_level_one_costs_the_base_price_and_later_levels_grow_linearly(int level, long price)
        => Assert.Equal(price, Cards.PriceAt(level, 500, 100, 3f));

    /// <summary>The rule as it was, in 32-bit integers: the reference below the overflow.</summary>
    private static int Price32(int level, int basePrice, int extra, float multiplier)
        => level == 1 ? basePrice : (int)(unchecked(level * (extra + 1) * basePrice) * multiplier);

    /// <summary>
    /// 14,174 is the last level whose price fits an int: 14,174 × 101 × 500 × 3 = 2,147,361,000,
    /// against a limit of 2,147,483,647. The reference multiplies in float, so the equality also
    /// holds PriceAt to the same rounding.
    /// </summary>
    [Theory]
    [InlineData(14_000)]
    [InlineData(14_174)]
    public void Below_the_overflow_prices_are_those_of_the_32_bit_rule(int level)
        => Assert.Equal(Price32(level, 500, 100, 3f), Cards.PriceAt(level, 500, 100, 3f));

    /// <summary>
    /// The levels sit on two edges. From 14,175 the price passes the int range (14,175 × 101 × 500
    /// × 3 = 2,147,512,500), so the cast in Price32 overflows. From 42,525 the integer product
    /// passes it before the multiplier is applied, and wraps to a negative number.
    /// </summary>
    [Theory]
    [InlineData(14_175)]
    [InlineData(14_176)]
    [InlineData(42_524)]
    [InlineData(42_525)]
    [InlineData(42_526)]
    [InlineData(1_000_000)]
    public void Around_and_above_the_overflow_prices_stay_positive_and_keep_rising(int level)
    {
        long price = Cards.PriceAt(level, 500, 100, 3f);
        Assert.True(price > int.MaxValue, $"level {level} costs {price}");
        // For 14,175 the level before is the last one that fits an int, so this also checks that
        // the price does not drop where the two ranges meet.
        Assert.True(price > Cards.PriceAt(level - 1, 500, 100, 3f));
        // The old rule got stuck at the largest int and then went negative here.
        Assert.True(Price32(level, 500, 100, 3f) is int.MaxValue or < 0);
    }

    /// <summary>
    /// Sets the price rule on each card before stepping, so the expected prices don't depend on the
    /// scene's own numbers, and gives the money after the step. The caller owns the host and
    /// disposes it.
    /// </summary>
    private static HeadlessHost BallsWithDefaultCards(double money, MemoryPrefsBackend? prefs = null) => ModeHost.Load(GameScenes.Balls, prefs, host =>
    {
        foreach (var c in host.FindAll<UpgradeCard>())
        {
            c.card.baseUpgradePrice = 500;
            c.card.extraPrice = 100;
            c.card.priceIncrementModifier = 3f;
        }
        host.Step();
        ModeHost.Game(host).playerMoney = money;
    });

    /// <summary>
    /// Throws unless the scene has exactly one card of that kind. The look-up goes by the card's
    /// current type, so fetch a card before changing its type.
    /// </summary>
    private static UpgradeCard Card(HeadlessHost host, Cards.CardType kind) => host.FindAll<UpgradeCard>().Single(c => c.card.cardType == kind);

    /// <summary>
    /// Money equal to the price is not enough: 500.0 against a price of 500 leaves the button
    /// disabled, 500.5 enables it.
    /// </summary>
    [Theory]
    [InlineData(499.0, false)]
    [InlineData(500.0, false)]
    [InlineData(500.5, true)]
    [InlineData(10_000.0, true)]
    public void The_button_is_enabled_only_with_more_money_than_the_price(double money, bool enabled)
    {
        using var host = BallsWithDefaultCards(0);
        ModeHost.Game(host).playerMoney = money;
        host.Step();
        var card = Card(host, Cards.CardType.add);
        Assert.Equal(enabled, card.button!.Interactable);
    }

    [Theory]
    [InlineData(0.0, false, false)]
    [InlineData(30.0, true, false)]
    [InlineData(1_000.0, true, true)]
    public void A_card_the_player_cannot_buy_shows_a_greyed_face_and_gets_its_colour_back_once_affordable(double money, bool ballForSale, bool incomeForSale)
    {
        // Loaded with the scene's own prices, unlike most tests here: 30 must buy the ball card
        // but not the income card.
        using var host = ModeHost.Load(GameScenes.Balls);
        ModeHost.Game(host).playerMoney = 1_000_000;
        host.Step();
        host.Step();
        var look = host.Find<BallsHudLook>();
        // The reference colours are read while a million makes both cards affordable, before the
        // money drops to the case's amount.
        var open = look.faces.ToDictionary(f => f.Card.card.cardType, f => f.Face.Color);
        ModeHost.Game(host).playerMoney = money;
        host.Step();
        host.Step();

        foreach (var (card, face) in look.faces)
        {
            bool forSale = card.card.cardType == Cards.CardType.add ? ballForSale : incomeForSale;
            Assert.Equal(forSale, card.button!.Interactable);
            // The lip alone tinted grey left a locked card looking as bright as one for sale.
            if (forSale) Assert.Equal(open[card.card.cardType], face.Color);
            else Assert.True(Saturation(face.Color) < Saturation(open[card.card.cardType]) * 0.6f, $"{card.card.cardType} face {face.Color}");
        }
    }

    /// <summary>
    /// The spread between the strongest and weakest channel, not divided by brightness: a grey
    /// gives 0 and pure red gives 1. A locked face must lose more than 40% of its spread.
    /// </summary>
    private static float Saturation(Color c) => MathF.Max(c.R, MathF.Max(c.G, c.B)) - MathF.Min(c.R, MathF.Min(c.G, c.B));

    [Theory]
    [InlineData(GameScenes.Balls)]
    [InlineData(GameScenes.Paint)]
    public void Money_labels_fly_under_the_hud_so_the_pause_panel_covers_them_and_are_large_enough_to_read(int scene)
    {
        using var host = ModeHost.Load(scene);
        host.Step();
        var adder = host.Find<AddMoney>();
        // The order must be strictly lower; with equal orders nothing here would say which canvas
        // covers the other.
        Assert.True(adder.GetComponent<Canvas>()!.SortingOrder < HudContent.CanvasOrder);
        Assert.True(adder.uiMoneyPrefab!.GetComponent<Text>()!.FontSize >= 64f);
    }

    [Fact]
    public void Buying_a_ball_takes_the_price_adds_a_ball_says_so_in_white_and_raises_the_price()
    {
        var prefs = new MemoryPrefsBackend();
        using var host = BallsWithDefaultCards(600, prefs);
        var analytics = (RecordingAnalytics)AnalyticsClient.Current;
        var balls = host.Find<BallManager>();
        int before = balls.currBalls.Count;
        // Cleared after loading, so the saved line found below comes from the purchase.
        DevLog.Clear();
        var card = Card(host, Cards.CardType.add);

        card.ButtonPress();
        host.Step();

        Assert.Equal(100, ModeHost.Game(host).playerMoney, 3);
        // Counts the balls in play, while the next check reads the manager's own counter, so the
        // two can't drift apart unnoticed.
        Assert.Equal(before + 1, balls.currBalls.Count);
        Assert.Equal(2, balls.ballCount);
        Assert.Contains((UpgradeCard.BallAddedMessage, White), ModeHost.Messages(host));
        Assert.Equal(2, card.card.currentLevel);
        // The price shown must be that of the level just reached, 303,000, which the label
        // shortens to 303.00K.
        Assert.Equal(2L * 101 * 500 * 3, card.card.currentPrice);
        Assert.Equal("303.00K", card.card.cardPriceText!.Value);
        Assert.Equal(2, host.Prefs.GetInt("ballLevel", 0));
        Assert.Equal(2, host.Prefs.GetInt(BallManager.BallCountKey, 0));
        Assert.True(DevLog.Contains(Cards.SavedLogLine));
        var e = analytics.DesignEvents.Last();
        Assert.Equal("upgrade:ballCount:ball", e.Id);
        Assert.Equal(balls.currBalls.Count, e.Value);
    }

    [Fact]
    public void An_income_purchase_raises_the_base_income_by_a_fifth_and_stores_it()
    {
        using var host = BallsWithDefaultCards(1000);
        var game = host.Find<GameManager>();
        // A known base makes the fifth easy to check: 10 × 1.2 = 12.
        game.baseIncome = 10f;
        Card(host, Cards.CardType.income).ButtonPress();
        host.Step();
        Assert.Equal(12f, game.baseIncome, 4);
        Assert.Equal(12f, host.Prefs.GetFloat(GameManager.BaseIncomeKey, 0f), 4);
        Assert.Equal(500, ModeHost.Game(host).playerMoney, 3);
        Assert.Contains((UpgradeCard.IncomeMessage, White), ModeHost.Messages(host));
    }

    /// <summary>
    /// The limit lies between 499 and 500. Money is short in the four cases, so at 500 and above
    /// the level message must win over the money message.
    /// </summary>
    [Theory]
    [InlineData(1, UpgradeCard.NoMoneyMessage)]
    [InlineData(499, UpgradeCard.NoMoneyMessage)]
    [InlineData(500, UpgradeCard.MaxLevelMessage)]
    [InlineData(800, UpgradeCard.MaxLevelMessage)]
    public void A_refused_purchase_spends_nothing_and_says_why_in_red(int level, string message)
    {
        using var host = BallsWithDefaultCards(0);
        var card = Card(host, Cards.CardType.add);
        card.card.currentLevel = level;
        // Writing currentLevel does not by itself give the new price, and the money below is
        // worked out from currentPrice.
        card.card.SetCurrentPrice();
        var balls = host.Find<BallManager>();
        int count = balls.currBalls.Count;
        ModeHost.Game(host).playerMoney = card.card.currentPrice - 1;

        card.ButtonPress();
        host.Step();

        Assert.Equal(card.card.currentPrice - 1, ModeHost.Game(host).playerMoney, 3);
        Assert.Equal(level, card.card.currentLevel);
        Assert.Equal(count, balls.currBalls.Count);
        // Compares the whole list, so a second message beside the expected one also fails.
        Assert.Equal([(message, Red)], ModeHost.Messages(host));
    }

    [Fact]
    public void A_next_level_card_takes_nothing_and_shows_nothing()
    {
        using var host = BallsWithDefaultCards(5000);
        var card = Card(host, Cards.CardType.add);
        card.card.cardType = Cards.CardType.nextLevel;
        card.ButtonPress();
        host.Step();
        Assert.Equal(5000, ModeHost.Game(host).playerMoney, 3);
        Assert.Empty(ModeHost.Messages(host));
        Assert.Equal(1, card.card.currentLevel);
    }

    [Fact]
    public void Levels_survive_a_restart_under_each_card_id_and_cards_with_one_id_share_a_level()
    {
        var prefs = new MemoryPrefsBackend();
        using (var host = BallsWithDefaultCards(2000, prefs))
        {
            Card(host, Cards.CardType.add).ButtonPress();
            Card(host, Cards.CardType.income).ButtonPress();
            // This press is refused: the first two leave 2000 - 500 - 500 = 1000, and income at
            // level 2 costs 303,000. That is why both cards come back at level 2.
            Card(host, Cards.CardType.income).ButtonPress();
            host.Step();
            host.Runtime.Close();
        }
        using var again = ModeHost.Load(GameScenes.Balls, prefs, h => h.Step());
        Assert.Equal(2, Card(again, Cards.CardType.add).card.currentLevel);
        Assert.Equal(2, Card(again, Cards.CardType.income).card.currentLevel);

        // A card outside the scene with the ball card's id must pick up the stored level 2, and a
        // press passed false must not raise it.
        var twin = new Cards { cardId = "ball" };
        twin.StartMods();
        twin.ButtonPressed(false);
        Assert.Equal(2, twin.currentLevel);
    }
}
