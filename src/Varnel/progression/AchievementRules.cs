/*
 * Holds the fixed table that turns a player statistic into an achievement. AchievementsControl
 * passes a family and its current value to Find, which scans the table from the top, and hands the
 * title, subtitle and number of the rule it gets back to the UI. Nothing here remembers what was
 * already reached, so the same rule comes back on each check while the statistic stays in its
 * band. A panel entry looks up its saved flag under title, subtitle and number joined, which ties
 * these texts to stored data.
 */
using static Varnel.Progression.AchievementFamily;
using static Varnel.Progression.AchievementRule;

namespace Varnel.Progression;

/// <summary>
/// Every achievement of the game. Within a family the bands do not overlap and the first band
/// that holds the statistic wins, so table order matters.
/// </summary>
public static class AchievementRules
{
    /// <summary>
    /// Editing a title or subtitle changes the rule's key, so a flag saved under the old text no
    /// longer matches; the panel entry's own header and subtitle must also equal the texts here.
    /// Gaps between bands yield no rule: 5 customers fall between 101 and 102, and 12000 lie past
    /// 110, which holds 10000 alone. PlayTime limits are seconds, so 28800 is 8 hours. Limits are
    /// 32-bit floats, which near a billion move in steps of 64: a total of 999999990 rounds to
    /// 1000000000 and already meets 509.
    /// </summary>
    public static readonly IReadOnlyList<AchievementRule> All =
    [
        Exactly(101, "First Customer!", "Get your first customer", Customers, 1),
        Band(102, "A Dozen!", "10 total customers", Customers, 10, 25),
        Band(103, "25 to Life", "25 total customers", Customers, 25, 100),
        Band(104, "Hundred!", "100 total customers", Customers, 100, 250),
        Band(105, "Venue", "250 total customers", Customers, 250, 500),
        Band(106, "Customer First!", "500 total customers", Customers, 500, 1000),
        Band(107, "Congratulations!", "1000 total customers", Customers, 1000, 2500),
        Band(108, "Go Flex", "2500 total customers", Customers, 2500, 5000),
        Band(109, "Rich & Famous", "5000 total customers", Customers, 5000, 10000),
        Exactly(110, "Full Stadium!", "10000 total customers", Customers, 10000),

        Exactly(201, "Fill in the Blanks", "Refill a station", Refills, 1),
        Band(202, "Easy?", "Refill a station 25 times", Refills, 25, 100),
        Band(203, "Work Work Work", "Refill a station 100 times", Refills, 100, 250),
        Band(204, "On Repeat", "Refill a station 250 times", Refills, 250, 500),
        Band(205, "Do It Again!", "Refill a station 500 times", Refills, 500, 1000),
        Band(206, "Obsession", "Refill a station 1000 times", Refills, 1000, 2500),
        Band(207, "Industry Baby!", "Refill a station 2500 times", Refills, 2500, 5000),
        Band(208, "Lifetimer", "Refill a station 5000 times", Refills, 5000, 10000),

        // The first purchase, as its subtitle promises (every other family also opens at 1).
        Exactly(301, "New Beginnings", "Purchased your first station", Purchases, 1),
        Band(302, "Bizness", "Purchased 5 stations", Purchases, 5, 10),
        Band(303, "Boss", "Purchased 10 stations", Purchases, 10, 15),
        Band(304, "Store Owner", "Purchased 15 stations", Purchases, 15, 20),
        Band(305, "Pursuit of Happiness", "Purchased 20 stations", Purchases, 20, 25),
        Band(306, "True Survivor", "Purchased 25 stations", Purchases, 25, 30),
        Band(307, "Nightcall", "Purchased 30 stations", Purchases, 30, 35),
        Band(308, "Too Much", "Purchased 35 stations", Purchases, 35, 40),

        Band(401, "Baby Steps", "Played for 30 minutes", PlayTime, 1800, 3600),
        Band(402, "Manager", "Played for an hour", PlayTime, 3600, 7200),
        Band(403, "Addicted To You!", "Played for 2 hours", PlayTime, 7200, 10800),
        Band(404, "Touch Grass!", "Played for 3 hours", PlayTime, 10800, 14400),
        Band(405, "Bladder of Steel", "Played for 4 hours", PlayTime, 14400, 18000),
        Band(406, "Seriously 5.0", "Played for 5 hours", PlayTime, 18000, 21600),
        Band(407, "You Asked For It!", "Played for 6 hours", PlayTime, 21600, 25200),
        Band(408, "Hard to The Core", "Played for 7 hours", PlayTime, 25200, 28800),
        AtLeast(409, "No Life!", "Played for 8 hours", PlayTime, 28800),

        Band(501, "0 to 100", "Earn 100 bucks", Money, 100, 500),
        Band(502, "Can Afford a GPU", "Earn 500 bucks", Money, 500, 1000),
        Band(503, "A Grand", "Earn 1000 bucks", Money, 1000, 5000),
        Band(504, "Cash Options", "Earn 5K bucks", Money, 5000, 10000),
        Band(505, "Power Trip", "Earn 10K bucks", Money, 10000, 50000),
        Band(506, "Trophies", "Earn 50K bucks", Money, 50000, 100000),
        Band(507, "About Time!", "Earn 100K bucks", Money, 100000, 1000000),
        Band(508, "Millions of 'em!", "Earn your first million", Money, 1000000, 1000000000),
        AtLeast(509, "Billions of 'em!", "Earn your first billion", Money, 1000000000),

        Band(601, "All About Level", "Reach Level 5", PlayerLevel, 5, 10),
        Band(602, "Royals", "Reach Level 10", PlayerLevel, 10, 15),
        Band(603, "Stressed Out", "Reach Level 15", PlayerLevel, 15, 20),
        Band(604, "My Way", "Reach Level 20", PlayerLevel, 20, 25),
        Band(605, "Half Way There", "Reach Level 25", PlayerLevel, 25, 30),
        Band(606, "Can't Stop", "Reach Level 30", PlayerLevel, 30, 35),
        Band(607, "Passion", "Reach Level 35", PlayerLevel, 35, 40),
        Band(608, "BOOMSHAKALAKA!", "Reach Level 40", PlayerLevel, 40, 45),
        Band(609, "On Top Of The World", "Reach Level 45", PlayerLevel, 45, 50),
        AtLeast(610, "MAX LEVEL!", "Reach Level 50", PlayerLevel, 50),
    ];

    /// <summary>The first rule of <paramref name="family"/> whose band holds <paramref name="value"/>, if any.</summary>
    public static AchievementRule? Find(AchievementFamily family, float value)
    {
        // By index: a foreach over the list interface would allocate an enumerator on every check.
        for (int i = 0; i < All.Count; i++)
        {
            var rule = All[i];
            // The lower limit belongs to the band and the upper one to the next: 30 customers fail
            // 101 and 102, then meet 103 because 25 <= 30 < 100, while exactly 100 gives 104. Only
            // the band holding the value now is returned, so a jump from 20 to 120 customers
            // between two checks gives 104 and passes over 103. NaN fails both comparisons and
            // matches nothing.
            if (rule.Family == family && rule.Contains(value)) return rule;
        }
        // Null is an ordinary result, for a value below the first band, in a gap or past a closed
        // last band; CheckFamily then announces nothing.
        return null;
    }

    /// <summary>
    /// Looks a rule up by its number alone, ignoring family and band. The numbers in the table are
    /// all different, so at most one rule can match and table order has no effect here; an unlisted
    /// number such as 111 gives null.
    /// </summary>
    public static AchievementRule? ByNumber(int number)
    {
        for (int i = 0; i < All.Count; i++)
        {
            if (All[i].Number == number) return All[i];
        }
        return null;
    }
}
