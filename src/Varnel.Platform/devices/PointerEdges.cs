namespace Varnel.Platform.Devices;

/// <summary>
/// A window system reports the button's state once per frame, so a press and a release that
/// both fall between two frames (a touchpad tap, a fast click) leave the state unchanged. A host
/// that also counts the raw presses and releases asks here which edges to add to the state's.
/// </summary>
public static class PointerEdges
{
    /// <summary>
    /// Whole clicks the state missed: each is a down then an up when the button rests released,
    /// an up then a down when it rests held. None when the state itself changed, since that edge
    /// already stands for what the raw counts saw.
    /// </summary>
    public static int MissedClicks(bool wasHeld, bool held, int rawPresses, int rawReleases)
    {
        if (wasHeld != held || rawPresses <= 0 || rawReleases <= 0) return 0;
        return Math.Min(rawPresses, rawReleases);
    }

    /// <summary>Queues the clicks <see cref="MissedClicks"/> found, at the pointer's position.</summary>
    public static void QueueMissed(InputState input, int button, Vector2 at, bool held, int clicks)
    {
        for (int i = 0; i < clicks; i++)
        {
            if (held)
            {
                input.QueuePointerUp(button, at);
                input.QueuePointerDown(button, at);
            }
            else
            {
                input.QueuePointerDown(button, at);
                input.QueuePointerUp(button, at);
            }
        }
    }
}
