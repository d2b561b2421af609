/*
 * Turns keyboard and mouse input into what the recording overlay shows, using child objects looked
 * up once by position. Awake logs missing content, then finds the children and applies the
 * starting flags; Update then handles the pointer, the headline choice and the banner switches, in
 * that order. The public flags and the headline index are the shared state, and the key handlers
 * change them in place. A child that is not found stays null, and the steps that need it are
 * skipped.
 */
namespace Varnel.Presentation;

/// <summary>
/// Overlay for recording ad videos: a fake pointer that follows the mouse and a top banner with
/// switchable headlines (plain or emoji variant), driven from the keyboard. Child 0 of the root is
/// the pointer, child 1 the banner (plain headline, emoji headline), child 2 the emoji picture.
/// </summary>
public sealed class VideoAdControl : Component
{
    // Ad video options
    public bool includeEmoji;
    public bool cursorEnabled;
    public bool topBannerEnabled;
    public bool cursorEnabledOnClick;

    // Ad video variables
    public string[]? adTexts;
    public Sprite? emoji;

    public Image? emojiImg;
    public GameObject? topBanner;
    public GameObject? adHeaderEmoji;
    public GameObject? adHeaderText;
    public GameObject? cursorObj;
    public GameObject? emojiObj;
    public List<Text> texts = new();
    public int adTextNumber;

    protected override void Awake()
    {
        Exceptions();
        InitializeTopBanner();
    }

    protected override void Update()
    {
        CursorState();
        ChangeAdText();
        ChangeTextContainer();
    }

    /// <summary>
    /// Only logs, so setup goes on either way. The emoji is checked only when the texts array
    /// exists, and an empty array raises no warning.
    /// </summary>
    public void Exceptions()
    {
        if (adTexts == null) DevLog.Warning("Error : Please add some texts to Ad Texts container");
        else if (emoji == null) DevLog.Warning("Error : Please add your emoji to Emoji Image Container");
    }

    /// <summary>
    /// Depends on the child order under the root, so reordering the children changes which object
    /// each field controls. Both headline labels go into the same list, which lets one write keep
    /// the two variants in step.
    /// </summary>
    public void InitializeTopBanner()
    {
        var root = Transform;
        topBanner = Child(root, 1);
        adHeaderText = topBanner != null ? Child(topBanner.Transform, 0) : null;
        adHeaderEmoji = topBanner != null ? Child(topBanner.Transform, 1) : null;
        cursorObj = Child(root, 0);
        emojiObj = Child(root, 2);

        if (adHeaderText != null)
        {
            var label = adHeaderText.GetComponentInChildren<Text>(true);
            if (label != null) texts.Add(label);
            adHeaderText.SetActive(!includeEmoji);
        }
        if (adHeaderEmoji != null)
        {
            var label = adHeaderEmoji.GetComponentInChildren<Text>(true);
            if (label != null) texts.Add(label);
            adHeaderEmoji.SetActive(includeEmoji);
            emojiImg = emojiObj?.GetComponent<Image>();
            emojiObj?.SetActive(includeEmoji);
        }
        if (topBanner != null)
        {
            topBanner.SetActive(topBannerEnabled);
            if (topBannerEnabled) DevLog.Info("Initialized Top Banner");
        }
        cursorObj?.SetActive(cursorEnabled);
    }

    /// <summary>
    /// Gives null when the index is past the last child, so an incomplete hierarchy does not throw
    /// here.
    /// </summary>
    private static GameObject? Child(Transform t, int i) => t.ChildCount > i ? t.GetChild(i).GameObject : null;

    public void CursorState()
    {
        if (cursorObj == null) return;
        if (Input.GetKeyDown(Key.LeftControl))
        {
            cursorEnabled = !cursorEnabled;
            cursorObj.SetActive(cursorEnabled);
        }
        if (cursorObj.ActiveSelf) UIElement.RectOf(cursorObj).Position = Input.MousePosition;
        // No lower limit: shrinking past zero mirrors the picture, as the recording tool always did.
        if (Input.GetKeyDown(Key.Keypad9)) cursorObj.Transform.LocalScale += new Vector3(0.2f, 0.2f, 0.2f);
        if (Input.GetKeyDown(Key.Keypad6)) cursorObj.Transform.LocalScale -= new Vector3(0.2f, 0.2f, 0.2f);
        if (cursorEnabledOnClick)
        {
            // In this mode the left button decides visibility every frame, overriding the toggle
            // above. The position is set again because a pointer that was hidden until now missed
            // the earlier move.
            cursorObj.SetActive(Input.GetMouseButton(0));
            if (cursorObj.ActiveSelf) UIElement.RectOf(cursorObj).Position = Input.MousePosition;
        }
    }

    public void ChangeAdText()
    {
        if (Input.GetKeyDown(Key.LeftArrow)) adTextNumber--;
        if (Input.GetKeyDown(Key.RightArrow)) adTextNumber++;
        int last = (adTexts?.Length ?? 0) - 1;
        // The upper limit comes first: with no texts, last is -1 and the next line lifts the index
        // back to 0. With three texts, stepping right from 2 gives 3, which returns to 2, so the
        // list does not wrap.
        if (adTextNumber > last) adTextNumber = last;
        if (adTextNumber < 0) adTextNumber = 0;
        SetAdText();
    }

    /// <summary>
    /// Expects an index already clamped by ChangeAdText; another caller must keep it within the
    /// array.
    /// </summary>
    public void SetAdText()
    {
        if (!topBannerEnabled || adTexts == null || adTexts.Length == 0) return;
        foreach (var t in texts) t.Value = adTexts[adTextNumber];
    }

    public void ChangeTextContainer()
    {
        if (Input.GetKeyDown(Key.DownArrow))
        {
            includeEmoji = !includeEmoji;
            adHeaderText?.SetActive(!includeEmoji);
            adHeaderEmoji?.SetActive(includeEmoji);
            emojiObj?.SetActive(includeEmoji);
        }
        if (Input.GetKeyDown(Key.UpArrow))
        {
            topBannerEnabled = !topBannerEnabled;
            topBanner?.SetActive(topBannerEnabled);
            emojiObj?.SetActive(topBannerEnabled);
        }
        if (emojiImg != null) emojiImg.Sprite = emoji;
    }
}
