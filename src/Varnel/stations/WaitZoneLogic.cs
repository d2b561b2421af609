using Varnel.Presentation;
using Varnel.Shell;

namespace Varnel.Stations;

/// <summary>
/// A stand-alone point where a customer is served only while the player stands by it for
/// <see cref="waitTime"/>; it keeps its own cash pile.
/// </summary>
public sealed class WaitZoneLogic : Component
{
    public bool isOccupied;

    public bool isInbound;

    /// <summary>A customer stands on the point.</summary>
    public bool isOnPoint;

    public int filled;

    public float elapsedTime;

    public float waitTime = 1.5f;

    public Image? filler;

    public float rewardAmount = 25f;

    public GameObject? cashPrefab;

    public float cashSpacing = 0.1f;

    public Transform? cashSpawnPos;

    public List<GameObject> spawnedCash = new();

    public GameControl? game;

    protected override void Awake() => game = GameSingleton.Shell.Game;

    protected override void OnTriggerStay(Collider other)
    {
        if (other.GameObject.Tag != Tags.Player || !isOnPoint) return;
        elapsedTime += Time.FixedDeltaTime;
        if (filler != null) filler.FillAmount = waitTime > 0f ? Math.Clamp(elapsedTime / waitTime, 0f, 1f) : 1f;
        if (elapsedTime < waitTime) return;
        // The filler stays full until the customer leaves.
        filled = 1;
        elapsedTime = 0f;
        var settingsObject = GameSingleton.Shell.Settings;
        var ui = settingsObject?.GetComponent<UIControl>();
        var audio = settingsObject?.GetComponentInChildren<AudioControl>(true);
        ui?.Feedbacks(audio?.collect, settingsObject?.GetComponent<SettingsControl>()?.subtle);
    }

    public void AddMoney() => ZoneCash.Add(this, cashPrefab, cashSpawnPos, cashSpacing, spawnedCash);

    public void Remove(List<GameObject> list) => ZoneCash.Remove(list);
}
