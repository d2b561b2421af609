namespace Varnel.Modes.Balls;

/// <summary>
/// The ball mode's rules: the money a wall hit earns, the boost a tap gives (one second of double
/// speed, counted from the last tap), and the arena, one of <see cref="randomArea"/> at random.
/// </summary>
public sealed class GameManager : Component
{
    public const string BaseIncomeKey = "base_income";

    /// <summary>How long one tap keeps the balls fast.</summary>
    public const float BoostSeconds = 1f;

    public float baseIncome = 1f;
    public bool fast;
    public float clickTimer;
    public List<GameObject> randomArea = new();

    /// <summary>The arena placed at start.</summary>
    public GameObject? currentArea;

    protected override void Start()
    {
        baseIncome = PrefsStore.GetFloat(BaseIncomeKey, baseIncome);
        if (randomArea.Count == 0) return;
        currentArea = EngineObject.Instantiate(randomArea[Rng.Range(0, randomArea.Count)]);
        currentArea.SetActive(true);
    }

    protected override void Update()
    {
        if (Input.GetMouseButtonDown(0)) clickTimer = BoostSeconds - Time.DeltaTime;
        else if (clickTimer > 0f) clickTimer -= Time.DeltaTime;
        fast = clickTimer > 0f;
    }
}
