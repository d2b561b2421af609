using Varnel.Progression;

namespace Varnel.Modes.Balls;

/// <summary>Keeps the ball mode's HUD extras current: each card's level and the boost badge with the boost's time left.</summary>
public sealed class BallsHudLook : Component
{
    public List<(UpgradeCard Card, Text Label)> levels = new();
    public GameObject? boostBadge;
    public Slider? boostLeft;

    private GameManager? game;

    protected override void LateUpdate()
    {
        foreach (var (card, label) in levels)
        {
            if (card != null && label != null) label.Value = "LV " + card.card.currentLevel.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        game ??= GameObject.FindFirstObjectByType<GameManager>();
        bool fast = game != null && game.fast;
        if (boostBadge != null && boostBadge.ActiveSelf != fast) boostBadge.SetActive(fast);
        if (fast && boostLeft != null) boostLeft.Value = Math.Clamp(game!.clickTimer / GameManager.BoostSeconds, 0f, 1f);
    }
}
