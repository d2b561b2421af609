using Varnel.Shell;

namespace Varnel.Stations;

/// <summary>
/// A stand-alone fill point with its own cash pile: once filled it serves one customer per item,
/// hiding one each time, and after the last it needs filling again.
/// </summary>
public sealed class FillableLogic : Component, ISavesState
{
    public string fillableID = "";

    /// <summary>One object per customer.</summary>
    public List<GameObject> items = new();

    public GameObject? design;

    public Image? fillerImage;

    public Text? refillText;

    public float fillTime = 1.5f;

    public int fillAtStart = 1;

    public int filled;

    public int currCustomerCount;

    public bool isOccupied;

    public bool isInbound;

    /// <summary>Set once <see cref="design"/> has been seen visible.</summary>
    public bool active;

    public float rewardAmount = 25f;

    public GameObject? cashPrefab;

    public float cashSpacing = 0.1f;

    public Transform? cashSpawnPos;

    public List<GameObject> spawnedCash = new();

    protected override void Start()
    {
        currCustomerCount = SaveValidation.Count(fillableID, fillAtStart, items.Count);
        for (int i = 0; i < currCustomerCount && i < items.Count; i++) items[i]?.SetActive(true);
    }

    public void SaveState() => PrefsStore.SetInt(fillableID, currCustomerCount);

    protected override void Update()
    {
        if (GameSingleton.isGameClosed)
        {
            SaveState();
            PrefsStore.Save();
        }
        if (design != null && design.ActiveInHierarchy) active = true;
        if (filled != 1)
        {
            if (refillText != null) refillText.Value = "Refill";
            return;
        }
        if (refillText != null) refillText.Value = "";
        // A true fraction, so the filler drops with every customer served.
        if (fillerImage != null && items.Count > 0) fillerImage.FillAmount = 1f - (float)currCustomerCount / items.Count;
    }

    /// <summary>One customer served: hide the next item; after the last the point needs filling again.</summary>
    public void CheckFilled() => ServedItems.Serve(items, ref filled, ref currCustomerCount);

    public void AddMoney() => ZoneCash.Add(this, cashPrefab, cashSpawnPos, cashSpacing, spawnedCash);

    public void Remove(List<GameObject> list) => ZoneCash.Remove(list);
}
