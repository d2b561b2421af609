using Varnel.Shell;

namespace Varnel.Stations;

/// <summary>A pile of money objects whose size follows the player's money, closing half the gap each frame.</summary>
public sealed class DynamicMoneyStack : Component
{
    public GameObject? moneyPrefab;

    public Transform? moneySpawnPos;

    public float moneySpacing = 0.1f;

    public float currentMoney;

    /// <summary>Money per shown object.</summary>
    public float moneyDenominator = 100f;

    public List<GameObject> moneyList = new();

    protected override void Start() => moneySpawnPos = Transform;

    protected override void Update()
    {
        var game = GameSingleton.Instance?.gameControl;
        if (game == null) return;
        float m = (float)game.playerMoney;
        currentMoney = m;
        // A zero denominator is a content error; show nothing rather than an endless pile.
        int a = moneyDenominator > 0f ? (int)Math.Min(m / moneyDenominator, 100_000f) : 0;
        int n = moneyList.Count;
        if (a >= 1 && n < a)
        {
            for (int added = 0; added <= a - moneyList.Count; added++) AddTarget();
        }
        else if (n > a)
        {
            for (int removed = 0; removed <= moneyList.Count - a; removed++) RemoveTarget();
        }
    }

    public void AddTarget()
    {
        if (moneyPrefab == null) return;
        int n = moneyList.Count;
        var money = EngineObject.InstantiatePooled(moneyPrefab, moneySpawnPos ?? Transform);
        moneyList.Add(money);
        money.Transform.Position += Transform.Forward * (moneySpacing * n);
    }

    public void RemoveTarget()
    {
        if (moneyList.Count == 0) return;
        var top = moneyList[^1];
        moneyList.RemoveAt(moneyList.Count - 1);
        EngineObject.Destroy(top);
    }
}
