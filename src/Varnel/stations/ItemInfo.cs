namespace Varnel.Stations;

/// <summary>Marks an item template with its type: its own index in <see cref="ItemControl.items"/>.</summary>
public sealed class ItemInfo : Component
{
    public string itemName = "";

    public int itemType;
}
