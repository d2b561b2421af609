namespace Varnel.Stations;

/// <summary>The one-item-per-customer count of the fill stations and fill points.</summary>
internal static class ServedItems
{
    /// <summary>One customer served: hide the next item; after the last the station needs filling again.</summary>
    public static void Serve(List<GameObject> items, ref int filled, ref int currCustomerCount)
    {
        if (filled != 1) return;
        if (currCustomerCount < items.Count) items[currCustomerCount]?.SetActive(false);
        currCustomerCount++;
        if (currCustomerCount < items.Count) return;
        filled = 0;
        currCustomerCount = 0;
    }
}
