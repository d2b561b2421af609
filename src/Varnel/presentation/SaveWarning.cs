namespace Varnel.Presentation;

/// <summary>
/// A small pill under the top bar while the save cannot be written (a folder or a pipe in the
/// save's place, a full or read-only disk): the player learns it once, on screen, instead of
/// finding an old save later. The log line comes from the store, once as well.
/// </summary>
public sealed class SaveWarning : Component
{
    public const string Message = "PROGRESS IS NOT SAVED";

    public GameObject? pill;

    protected override void Start() => Refresh();

    protected override void Update() => Refresh();

    public bool Showing => pill != null && pill.ActiveSelf;

    private void Refresh()
    {
        if (pill == null) return;
        bool broken = Runtime.Current.Prefs.Backend.Problem != null;
        if (pill.ActiveSelf != broken) pill.SetActive(broken);
    }
}
