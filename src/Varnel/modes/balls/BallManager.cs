using System.Collections;

namespace Varnel.Modes.Balls;

/// <summary>
/// Releases the balls: at start the stored number of them, one per frame, from the release point;
/// later one more for each ball bought.
/// </summary>
public sealed class BallManager : Component
{
    public const string BallCountKey = "ball_count";

    public GameObject? ballPrefab;
    public List<BallLogic> currBalls = new();
    public Transform? spawnPos;
    public int ballCount;

    protected override void Start()
    {
        ballCount = PrefsStore.GetInt(BallCountKey, 1);
        StartCoroutine(ReleaseBalls(ballCount));
    }

    private IEnumerator ReleaseBalls(int count)
    {
        for (int i = 0; i < count; i++)
        {
            AddBall(false);
            yield return null;
        }
    }

    /// <summary>Releases one ball; <paramref name="y"/> true counts it as a new one in the store.</summary>
    public void AddBall(bool y)
    {
        if (ballPrefab == null) return;
        var at = spawnPos != null ? spawnPos.Position : Transform.Position;
        var ball = EngineObject.Instantiate(ballPrefab, at, Quaternion.Identity);
        ball.SetActive(true);
        var logic = ball.GetComponent<BallLogic>();
        if (logic != null) currBalls.Add(logic);
        if (y) ballCount += 1;
        PrefsStore.SetInt(BallCountKey, ballCount);
    }
}
