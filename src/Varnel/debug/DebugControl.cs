using System.Collections;
using System.Globalization;
using Varnel.Control;
using Varnel.Shell;

namespace Varnel.Debugging;

/// <summary>
/// The testers' panel: build and game facts, live camera and game-speed sliders while it is open,
/// switches for the performance monitor, the event log and the HUD, save wipe, log clear, money,
/// and flat replacement materials for the level's asset, floor and background layers. It also
/// keeps the stored total play time.
/// </summary>
public sealed class DebugControl : Component
{
    public const string GameTimeKey = "gameTime";
    public const int AssetLayer = 20;
    public const int FloorLayer = 21;
    public const int BackgroundLayer = 22;
    public const double MoneyGift = 100000;

    public GameObject? inGameUIPanel;
    public GameObject? statsPanel;
    public GameObject? cameraPanel;
    public GameObject? logPanel;
    public GameObject? generalPanel;
    public Text? versionText;
    public Text? platformText;
    public Text? gameNameText;
    public GameObject? noUIDebugButton;
    public Text? totalGameTimeText;
    public Text? loadedLevelText;
    public Text? timeScaleValue;
    public Slider? timeScaleSlider;
    public Text? isRatingShownText;
    public Text? debugEnabledText;
    public Text? uiEnabledText;
    public Text? fpsEnabledText;
    public Text? totalLevelText;
    public Text? systemLanguageText;
    public Text? camXcurrValue;
    public Text? camYcurrValue;
    public Text? camZcurrValue;
    public Text? camFOVcurrValue;
    public Slider? camXSlider;
    public Slider? camYSlider;
    public Slider? camZSlider;
    public Slider? camFOVSlider;
    public Text? remoteHeader;
    public Text? logsText;
    public InputField? assetColors;
    public InputField? bgColor;
    public InputField? floorColor;

    public GameObject[]? assetsGO;
    public List<MeshRenderer> assetRenderers = new();
    public List<Material> assetMaterials = new();
    public bool assetToggle;
    public GameObject[]? backgroundsGO;
    public List<MeshRenderer> backgroundRenderers = new();
    public List<Material> backgroundMaterials = new();
    public bool backgroundToggle;
    public GameObject[]? floorsGO;
    public List<MeshRenderer> floorRenderers = new();
    public List<Material> floorMaterials = new();
    public bool floorToggle;
    public Material? assetMat;
    public Material? floorMat;
    public Material? bgMat;

    public SettingsControl? sc;
    public GameControl? gc;
    public PerformanceMonitor? fpsMonitor;
    public bool uiEnabled = true;
    public bool isFPSMonitorActive;
    public bool debugEnabled;
    public bool debuggerActive;

    // What the camera sliders last read from the rig, and whether the panel was open last frame:
    // an untouched slider follows the rig's later blends instead of snapping it back on opening.
    private Vector4 cameraRead = new(float.NaN);
    private bool wasOpen;

    public void InitializeDebugger()
    {
        gc = GetComponentInParent<GameControl>(true);
        fpsMonitor = gc != null ? gc.GetComponentInChildren<PerformanceMonitor>(true) : null;
        sc = gc != null ? gc.GetComponent<SettingsControl>() : null;
        SetGeneralPanelTexts();
        GetCameraValues();
        Log("System Event : Debugger Set");
        StartCoroutine(ColorBuild());
    }

    // The clock ticks every frame but its text only once a second.
    private NumberText playedText;

    protected override void Update()
    {
        float played = PrefsStore.GetFloat(GameTimeKey, 0f) + Time.DeltaTime;
        PrefsStore.SetFloat(GameTimeKey, played);
        playedText.Show(totalGameTimeText, (int)MathF.Floor(played), static (double v, Span<char> into, out int n) => VarnelTools.TryTimeFormatter((int)v, into, out n));
        if (!debuggerActive)
        {
            wasOpen = false;
            return;
        }

        var rig = Follower;
        if (!wasOpen && rig != null) ReadUntouchedCameraSliders(rig);
        wasOpen = true;
        if (rig != null)
        {
            var o = rig.offset;
            if (camXSlider != null) o.X = camXSlider.Value;
            if (camYSlider != null) o.Y = camYSlider.Value;
            if (camZSlider != null) o.Z = camZSlider.Value;
            rig.offset = o;
            if (camFOVSlider != null) rig.cameraFoV = TruncatedFov(camFOVSlider.Value);
        }
        if (timeScaleSlider != null)
        {
            Time.TimeScale = timeScaleSlider.Value;
            if (timeScaleValue != null) timeScaleValue.Value = timeScaleSlider.Value.ToString("F1", CultureInfo.InvariantCulture);
        }
        if (rig != null)
        {
            SetWhole(camXcurrValue, rig.offset.X);
            SetWhole(camYcurrValue, rig.offset.Y);
            SetWhole(camZcurrValue, rig.offset.Z);
        }
        var cam = Camera.Main;
        // Behind a long lens the camera's own angle stays put: read out the framing the slider drives.
        if (cam != null) SetWhole(camFOVcurrValue, rig != null && rig.lensFoV > 0f ? FittedFraming(rig, cam) : cam.FieldOfView);
    }

    private static float FittedFraming(CameraFollower rig, Camera cam)
        => rig.fitShortSide ? CameraFollower.ShortSideFov(rig.Framing, cam.Aspect) : rig.Framing;

    /// <summary>The follower takes whole degrees; the slider's fraction is cut toward zero.</summary>
    public static float TruncatedFov(float sliderValue) => (int)sliderValue;

    private static void SetWhole(Text? label, float value)
    {
        if (label != null) label.Value = value.ToString("F0", CultureInfo.InvariantCulture);
    }

    private CameraFollower? follower;

    private CameraFollower? Follower
    {
        get
        {
            if (follower != null) return follower;
            // Start-up asks before the locator's own creation step has run, so read the locator
            // found in the scene rather than the logged singleton; small scenes have no locator.
            var locator = GameObject.FindFirstObjectByType<GameSingleton>();
            follower = (locator != null ? locator.cameraFollower : null) ?? GameObject.FindFirstObjectByType<CameraFollower>();
            return follower;
        }
    }

    // Panel texts

    /// <summary>The panel's refresh control: facts and camera values read again.</summary>
    public void SetDebuggerTexts()
    {
        SetGeneralPanelTexts();
        GetCameraValues();
    }

    public void SetGeneralPanelTexts()
    {
        var app = Runtime.Current.Services.Application;
        if (versionText != null) versionText.Value = "v" + app.Version;
        if (platformText != null) platformText.Value = app.Platform;
        if (gameNameText != null) gameNameText.Value = app.ProductName;
        if (systemLanguageText != null) systemLanguageText.Value = app.SystemLanguage;
        if (gc != null && loadedLevelText != null && gc.levelIndex >= 0 && gc.levelIndex < gc.levels.Count)
        {
            loadedLevelText.Value = gc.levels[gc.levelIndex].levelName;
        }
        timeScaleSlider?.SetValueWithoutNotify(Time.TimeScale);
        if (sc != null)
        {
            if (isRatingShownText != null) isRatingShownText.Value = Flag(sc.isRatingShown);
            if (debugEnabledText != null) debugEnabledText.Value = Flag(sc.debugEnabled);
        }
        if (gc != null && totalLevelText != null) totalLevelText.Value = gc.levels.Count.ToString(CultureInfo.InvariantCulture);
    }

    public void GetCameraValues()
    {
        var rig = Follower;
        if (rig == null) return;
        camXSlider?.SetValueWithoutNotify(rig.offset.X);
        camYSlider?.SetValueWithoutNotify(rig.offset.Y);
        camZSlider?.SetValueWithoutNotify(rig.offset.Z);
        camFOVSlider?.SetValueWithoutNotify(rig.cameraFoV);
        cameraRead = SliderValues();
    }

    /// <summary>
    /// On opening: sliders still showing what they last read take the rig's current values (a room
    /// blend or the level's field of view may have moved it since); a slider a tester moved keeps its value.
    /// </summary>
    private void ReadUntouchedCameraSliders(CameraFollower rig)
    {
        var now = SliderValues();
        Resync(camXSlider, now.X, cameraRead.X, rig.offset.X);
        Resync(camYSlider, now.Y, cameraRead.Y, rig.offset.Y);
        Resync(camZSlider, now.Z, cameraRead.Z, rig.offset.Z);
        Resync(camFOVSlider, now.W, cameraRead.W, rig.cameraFoV);
        cameraRead = SliderValues();
    }

    private static void Resync(Slider? slider, float now, float read, float rig)
    {
        if (slider != null && now == read) slider.SetValueWithoutNotify(rig);
    }

    private Vector4 SliderValues() => new(
        camXSlider?.Value ?? float.NaN,
        camYSlider?.Value ?? float.NaN,
        camZSlider?.Value ?? float.NaN,
        camFOVSlider?.Value ?? float.NaN);

    private static string Flag(bool b) => b ? "True" : "False";

    private static string OnOff(bool b) => b ? "ON" : "OFF";

    // Switches and operations bound to the panel's controls

    public void ToggleFPS()
    {
        isFPSMonitorActive = !isFPSMonitorActive;
        if (fpsMonitor != null) fpsMonitor.GameObject.SetActive(isFPSMonitorActive);
        if (fpsEnabledText != null) fpsEnabledText.Value = OnOff(isFPSMonitorActive);
        Feedback();
        Log("Debug Event : FPS Toggle = " + Flag(isFPSMonitorActive));
    }

    public void ToggleDebug()
    {
        debugEnabled = !debugEnabled;
        // Copied before the line is logged: switching the log off is silent, switching it on is not.
        var settings = SettingsForLog;
        if (settings != null) settings.debugEnabled = debugEnabled;
        DevLog.ShowDetail = debugEnabled;
        if (debugEnabledText != null) debugEnabledText.Value = OnOff(debugEnabled);
        Feedback();
        Log("Debug Event : Debug Toggle = " + Flag(debugEnabled));
    }

    private SettingsControl? SettingsForLog
    {
        get
        {
            var locator = GameObject.FindFirstObjectByType<GameSingleton>();
            var settings = locator != null ? GameSingleton.Instance?.settingsControl : null;
            return settings ?? sc;
        }
    }

    public void ToggleUI()
    {
        uiEnabled = !uiEnabled;
        inGameUIPanel?.SetActive(uiEnabled);
        noUIDebugButton?.SetActive(!uiEnabled);
        if (uiEnabledText != null) uiEnabledText.Value = OnOff(uiEnabled);
        Feedback();
        Log("Debug Event : UI Toggle = " + Flag(uiEnabled));
    }

    public void ClearPrefs()
    {
        Feedback();
        PrefsStore.DeleteAll();
        PrefsStore.Save();
        Log("Debug Event : Reset Game");
        // Components still write this frame (the money every update, the play time here, stations
        // after the updates); the wipe is repeated once all of them have run, just before the reload.
        StartCoroutine(WipeAtEndOfFrame());
        SceneManager.LoadScene(SceneManager.GetActiveScene().BuildIndex);
    }

    private static IEnumerator WipeAtEndOfFrame()
    {
        yield return WaitForEndOfFrame.Instance;
        PrefsStore.DeleteAll();
        PrefsStore.Save();
    }

    public void ClearLogs()
    {
        if (logsText != null)
        {
            logsText.Value = "";
            // The scroll content grew a line per entry; it shrinks back with the text.
            var rect = logsText.RectTransform;
            rect.SizeDelta = new Vector2(rect.SizeDelta.X, 0f);
        }
        Feedback();
        Log("Debug Event : Cleared Logs");
    }

    public void AddMoney()
    {
        if (gc != null) gc.playerMoney += MoneyGift;
        Feedback();
        Log("Added 100K to player");
    }

    // Material groups

    public void ToggleAssetMaterial()
    {
        Swap(ref assetToggle, assetRenderers, assetMaterials, assetMat);
        Feedback();
    }

    public void ToggleBGMaterial()
    {
        Swap(ref backgroundToggle, backgroundRenderers, backgroundMaterials, bgMat);
        Feedback();
    }

    public void ToggleFloorMaterial()
    {
        Swap(ref floorToggle, floorRenderers, floorMaterials, floorMat);
        Feedback();
    }

    private void Swap(ref bool toggle, List<MeshRenderer> renderers, List<Material> saved, Material? replacement)
    {
        bool wasSwapped = toggle;
        toggle = !toggle;
        if (!wasSwapped)
        {
            if (replacement != null) ChangeMaterials(renderers, replacement);
        }
        else
        {
            RevertMaterials(renderers, saved);
        }
    }

    public void SetAssetMaterialColor()
    {
        SetColor(assetMat, assetColors);
        Feedback();
        Log("New Assets Color Set : " + (assetColors?.Text ?? ""));
    }

    public void SetFloorMaterialColor()
    {
        SetColor(floorMat, floorColor);
        Feedback();
        Log("New Ground Color Set : " + (floorColor?.Text ?? ""));
    }

    public void SetBackgroundMaterialColor()
    {
        SetColor(bgMat, bgColor);
        Feedback();
        Log("New Background Color Set : " + (bgColor?.Text ?? ""));
    }

    private static void SetColor(Material? material, InputField? field)
    {
        if (material == null || field == null) return;
        if (TryParseHex(field.Text, out var color)) material.Color = color;
    }

    /// <summary>
    /// A hex code as typed (RGB, RGBA, RRGGBB or RRGGBBAA). It is always read as hex, so colour
    /// words do not parse; a leading "#" typed by the tester is accepted.
    /// </summary>
    public static bool TryParseHex(string? typed, out Color color)
    {
        var text = typed ?? "";
        if (text.StartsWith('#')) text = text[1..];
        return Color.TryParseHtml("#" + text, out color);
    }

    public IEnumerator ColorBuild()
    {
        if (gc == null || gc.settings == null || !gc.settings.debugEnabled) yield break;
        assetsGO = FindLayers(AssetLayer);
        backgroundsGO = FindLayers(BackgroundLayer);
        floorsGO = FindLayers(FloorLayer);
        yield return WaitForSecondsRealtime.Of(1f);
        StartCoroutine(AddToList(floorsGO, floorRenderers, floorMaterials));
        StartCoroutine(AddToList(backgroundsGO, backgroundRenderers, backgroundMaterials));
        StartCoroutine(AddToList(assetsGO, assetRenderers, assetMaterials));
    }

    /// <summary>Every active object of the scene on <paramref name="layer"/>, or null when there is none.</summary>
    public static GameObject[]? FindLayers(int layer)
    {
        var found = new List<GameObject>();
        SceneManager.GetActiveScene().Walk(go =>
        {
            if (go.Layer == layer) found.Add(go);
        }, includeInactive: false);
        return found.Count > 0 ? found.ToArray() : null;
    }

    public IEnumerator AddToList(GameObject[]? parent, List<MeshRenderer> rendererList, List<Material> mats)
    {
        yield return WaitForSecondsRealtime.Of(1f);
        if (parent == null) yield break;
        foreach (var go in parent)
        {
            if (go == null) continue;
            rendererList.AddRange(go.GetComponentsInChildren<MeshRenderer>(false));
        }
        yield return WaitForSecondsRealtime.Of(1f);
        SaveMaterials(rendererList, mats);
        yield return WaitForSecondsRealtime.Of(1f);
        Log("Material lists initialized : " + Describe(parent));
    }

    /// <summary>The renderers' shared materials in renderer order, slots in order; a one-slot renderer gives one entry.</summary>
    public static void SaveMaterials(List<MeshRenderer> renderers, List<Material> mats)
    {
        foreach (var r in renderers)
        {
            if (r.MaterialCount < 2) mats.Add(r.SharedMaterial);
            else mats.AddRange(r.SharedMaterials);
        }
    }

    public void ChangeMaterials(List<MeshRenderer> rendererList, Material mat)
    {
        foreach (var r in rendererList)
        {
            if (r == null) continue;
            var slots = new Material[Math.Max(1, r.MaterialCount)];
            Array.Fill(slots, mat);
            // Shared, so a colour typed later shows at once on every swapped renderer.
            r.SharedMaterials = slots;
        }
        Log("Materials changed : " + mat.Name);
    }

    public void RevertMaterials(List<MeshRenderer> rendererList, List<Material> materialList)
    {
        int index = 0;
        foreach (var r in rendererList)
        {
            int n = Math.Max(1, r.MaterialCount);
            // The saved list may be shorter while it is still being built; the rest stay as they are.
            if (index + n > materialList.Count) break;
            if (r != null)
            {
                var slots = new Material[n];
                materialList.CopyTo(index, slots, 0, n);
                r.SharedMaterials = slots;
            }
            index += n;
        }
        Log("Materials reverted : " + Describe(rendererList));
    }

    private static string Describe(IEnumerable<EngineObject> things)
        => "[" + string.Join(", ", things.Select(t => t == null ? "(gone)" : t.Name)) + "]";

    private void Feedback()
    {
        var ui = gc != null ? gc.uIControl : null;
        if (ui == null) return;
        var audio = gc!.audioControl;
        ui.Feedbacks(audio != null ? audio.buttonSFX : null, sc != null ? sc.subtle : null);
    }

    private void Log(string message)
    {
        var settings = sc ?? (gc != null ? gc.settings : null);
        settings?.CustomDebug(message);
    }
}
