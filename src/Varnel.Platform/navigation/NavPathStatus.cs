namespace Varnel.Platform.Navigation;

public enum NavPathStatus
{
    /// <summary>The path ends at the destination.</summary>
    Complete,

    /// <summary>The destination cannot be reached; the path ends where the agent gets closest.</summary>
    Partial,

    /// <summary>No path (no walkable ground near the agent).</summary>
    Invalid,
}
