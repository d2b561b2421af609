namespace Varnel.Modes.Clicker;

/// <summary>A visitor of a tile: it only finds its body and animator; what it does is the level's own.</summary>
public sealed class ClickerCustomer : Component
{
    public Rigidbody? rb;
    public Animator? animator;

    protected override void Start()
    {
        rb = GetComponent<Rigidbody>();
        animator = GetComponentInChildren<Animator>();
    }
}
