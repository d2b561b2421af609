using Varnel.Shell;

namespace Varnel.Stations;

/// <summary>
/// A source of goods: piles items of one type on its interval up to its limit. Carriers take
/// from the top with <see cref="ItemControl.Remove"/>; the pile's size survives a restart.
/// </summary>
public sealed class CollectibleZone : Component, ISavesState
{
    public string zoneID = "0";

    public int itemType;

    /// <summary>Base of the pile.</summary>
    public Transform? collectionZone;

    public float collectibleSpacing = 0.3f;

    /// <summary>The pile, bottom first.</summary>
    public List<GameObject> collectibles = new();

    /// <summary>Shows <see cref="zoneID"/>.</summary>
    public Text? collectItemType;

    public bool canSpawnOnInterval = true;

    public float spawnInterval = 0.5f;

    public int collectionZoneLimit = 10;

    /// <summary>Starts at the interval, so the first item comes on the first frame.</summary>
    public float spawnElapsed = 0.5f;

    public string Key
    {
        get
        {
            // Built again only when the id changes: the pile is saved at every checkpoint.
            if (!ReferenceEquals(keyOf, zoneID))
            {
                keyOf = zoneID;
                key = "spawnedCollectibles_" + zoneID;
            }
            return key;
        }
    }

    private string? keyOf;
    private string key = "";

    protected override void Start()
    {
        int n = SaveValidation.Count(Key, 0, collectionZoneLimit);
        for (int i = 0; i < n; i++) AddObject();
        if (collectItemType != null) collectItemType.Value = zoneID;
    }

    protected override void Update()
    {
        if (canSpawnOnInterval)
        {
            // Reset only when an item comes: at the limit the timer runs on, so a taken item is
            // replaced on the next frame.
            spawnElapsed += Time.DeltaTime;
            if (spawnElapsed >= spawnInterval && collectibles.Count < collectionZoneLimit)
            {
                spawnElapsed = 0f;
                AddObject();
            }
        }
        if (GameSingleton.isGameClosed) SaveState();
        PrefsStore.Save();
    }

    public void SaveState() => PrefsStore.SetInt(Key, collectibles.Count);

    public void AddObject()
    {
        if (collectibles.Count >= collectionZoneLimit) return;
        var factory = ItemControl.Instance;
        if (factory == null) return;
        var anchor = collectionZone ?? Transform;
        int n = collectibles.Count;
        var item = factory.SpawnedItem(itemType, anchor, false);
        collectibles.Add(item);
        item.Transform.Position = anchor.Position + Transform.Up * (collectibleSpacing * n);
    }
}
