namespace Varnel.Stations;

/// <summary>The pile of cash that served customers leave at a station, taken from the top.</summary>
public sealed class MoneyLogic : Component
{
    public Transform? cashSpawnPos;

    /// <summary>The pile, bottom first.</summary>
    public List<GameObject> spawnedCash = new();

    /// <summary>Value of each cash object; the station's, copied at load.</summary>
    public float rewardAmount = 25f;

    public void AddMoney() => ItemControl.Instance?.SpawnMoney(spawnedCash, cashSpawnPos ?? Transform, rewardAmount);

    public void RemoveMoney() => ItemControl.Instance?.Remove(spawnedCash);
}
