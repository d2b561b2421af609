namespace Varnel.Stations;

/// <summary>
/// A station the player fills once by standing on it; it then serves one customer per item,
/// hiding one item each time, and needs filling again after the last.
/// </summary>
public sealed class FillingLogic : Component
{
    public float fillTime = 1.5f;

    /// <summary>One object per customer to serve.</summary>
    public List<GameObject> items = new();

    /// <summary>Progress of the player's fill.</summary>
    public Image? fillerImage;

    public int filled;

    public int currCustomerCount;

    public ProgressBar? progressBar;

    private float fillAmount;

    /// <summary>Progress of the player's fill, 0..1, for the filler image; the player's fill step sets it.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set
        {
            fillAmount = value;
            progressBar?.Set(value);
            if (fillerImage != null) fillerImage.FillAmount = value;
        }
    }

    public void InitializeReferences()
    {
        FillAmount = 0f;
        bool show = filled == 1;
        foreach (var item in items) item?.SetActive(show);
    }

    /// <summary>The player's fill completed: every item shows.</summary>
    public void CompleteFill()
    {
        FillAmount = 0f;
        foreach (var item in items) item?.SetActive(true);
        filled = 1;
    }

    /// <summary>One customer served.</summary>
    public void CheckFilled() => ServedItems.Serve(items, ref filled, ref currCustomerCount);
}
