namespace Varnel.Progression;

/// <summary>The display name and picture of one kind of upgrade card.</summary>
public sealed class CardTypeInfos
{
    public string cardName = "";

    public Sprite? cardSprite;
}
