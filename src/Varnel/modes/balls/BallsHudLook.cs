using Varnel.Progression;

namespace Varnel.Modes.Balls;

/// <summary>Keeps the ball mode's HUD extras current: each card's level and the boost badge with the boost's time left.</summary>
public sealed class BallsHudLook : Component
{
    public List<(UpgradeCard Card, Text Label)> levels = new();

    /// <summary>Each card's face with its colour while the card can be bought.</summary>
    public List<(UpgradeCard Card, Image Face)> faces = new();

    /// <summary>A card the player cannot buy yet keeps this much of its face colour, blended toward grey.</summary>
    public const float LockedColorKeep = 0.35f;

    private static readonly Color LockedGrey = new(0.62f, 0.65f, 0.70f, 1f);
    private readonly Dictionary<Image, Color> faceColors = new();
    public GameObject? boostBadge;
    public Slider? boostLeft;

    private GameManager? game;

    protected override void LateUpdate()
    {
        foreach (var (card, label) in levels)
        {
            if (card != null && label != null) label.Value = "LV " + card.card.currentLevel.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        foreach (var (card, face) in faces)
        {
            if (card == null || face == null) continue;
            if (!faceColors.TryGetValue(face, out var open)) faceColors[face] = open = face.Color;
            // The button tints only its lip: the face says whether the card is for sale.
            bool forSale = card.button == null || card.button.Interactable;
            face.Color = forSale ? open : Color.Lerp(LockedGrey, open, LockedColorKeep);
        }
        game ??= GameObject.FindFirstObjectByType<GameManager>();
        bool fast = game != null && game.fast;
        if (boostBadge != null && boostBadge.ActiveSelf != fast) boostBadge.SetActive(fast);
        if (fast && boostLeft != null) boostLeft.Value = Math.Clamp(game!.clickTimer / GameManager.BoostSeconds, 0f, 1f);
    }
}
