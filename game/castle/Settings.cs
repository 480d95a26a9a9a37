/*
 * Keeps a battle's options in step between three places: the PlayerPrefs store, the live values in
 * the engine's QualitySettings and CamController, and the controls that display them. Start first
 * fills in missing keys, then reads the keys back, because the reading code relies on that fill.
 * The public setters are called by the controls and write the store and the live value. Most
 * dropdown options go through an Apply method that rereads the store, so start-up, a single change
 * and a change of quality level share one path. Opening and closing the menu also stops and
 * restarts the game clock, in agreement with Manager.
 */
using Warline.Platform.Core;
using Warline.Platform.Rendering;
using Warline.Platform.Storage;
using Warline.Platform.UI;

namespace Warline.Game.Castle;

/// <summary>
/// The castle battle's options menu: graphics quality and its details, brightness, volume, shadows and the free
/// camera's speeds. Every control stores its value under its own key and applies it at once; at start-up all
/// keys are read back, applied and shown. A first start stores the engine's settings and the sliders' positions.
/// </summary>
public class Settings : Behaviour
{
    public static Settings instance;

    /// <summary>
    /// When set, opening and closing the menu leave Time.timeScale alone, so the battle runs on
    /// behind it.
    /// </summary>
    public bool multiplayer;
    /// <summary>
    /// While this is set, each Start overwrites the stored keys with the engine's current settings
    /// and the sliders' positions, so earlier choices are lost.
    /// </summary>
    public bool resetStoredSettings;
    /// <summary>
    /// The dropdowns are held as plain objects; Show looks up the Dropdown component on each use.
    /// </summary>
    public GameObject qualityDropdown;
    public GameObject antiAliasingDropdown;
    public GameObject VsyncDropdown;
    public GameObject textureQualityDropdown;
    public GameObject blendWeightsDropdown;
    public GameObject anisotropicFilteringDropdown;
    public GameObject shadowCascadesDropdown;
    public GameObject shadowProjectionDropdown;
    /// <summary>
    /// The position a slider has when Start runs is also the default stored for its key if that key
    /// is missing.
    /// </summary>
    public Slider brightnessSlider;
    public Slider volumeSlider;
    public Slider shadowDistanceSlider;
    public Slider camMoveSpeedSlider;
    public Slider camZoomSpeedSlider;
    public Slider camMouseSensitivitySlider;
    public Slider camClampAngleSlider;
    public GameObject settingsMenu;
    public GameObject generalPanel;
    public GameObject musicPanel;
    public GameObject lightingPanel;
    public GameObject cameraPanel;

    /// <summary>
    /// Maps a dropdown position to a sample count. Unlike the three tables below, the store holds
    /// the count and not the position: option 2 stores 4, and ApplyAntiAliasing finds 4 at position
    /// 2 again.
    /// </summary>
    static readonly int[] AntiAliasingSamples = { 0, 2, 4, 8 };
    /// <summary>
    /// For this table and the next two the stored number is the position in the array, which is
    /// also the dropdown's option. Reordering or inserting entries would change the meaning of
    /// values already saved.
    /// </summary>
    static readonly BlendWeights[] BlendWeightSettings = { BlendWeights.OneBone, BlendWeights.TwoBones, BlendWeights.FourBones };
    static readonly AnisotropicFiltering[] FilteringSettings = { AnisotropicFiltering.Disable, AnisotropicFiltering.Enable, AnisotropicFiltering.ForceEnable };
    static readonly ShadowProjection[] ProjectionSettings = { ShadowProjection.CloseFit, ShadowProjection.StableFit };

    static QualitySettings Quality => Engine.Current.Quality;

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        // Each key that has never been stored gets its default on its own, so a store that holds only some of them
        // (an older version's, or one cut short) keeps what it has and reads no 0 for the rest; a value the player
        // really set to 0 is kept, not taken for "never saved".
        StoreDefaults(onlyMissing: !resetStoredSettings);

        // Sliders are set without notifying, so showing a stored value does not run the setter
        // that would store it again.
        CamController.movespeed = PlayerPrefs.GetFloat("camMoveSpeed");
        camMoveSpeedSlider.SetValueWithoutNotify(CamController.movespeed);
        CamController.zoomSpeed = PlayerPrefs.GetFloat("camZoomSpeed");
        camZoomSpeedSlider.SetValueWithoutNotify(CamController.zoomSpeed);
        CamController.mouseSensitivity = PlayerPrefs.GetFloat("camMouseSensitivity");
        camMouseSensitivitySlider.SetValueWithoutNotify(CamController.mouseSensitivity);
        CamController.clampAngle = PlayerPrefs.GetFloat("camClampAngle");
        camClampAngleSlider.SetValueWithoutNotify(CamController.clampAngle);

        // A level chosen for this run stands over the stored one, which is kept for the runs after it.
        int level = Quality.LevelChosenForRun ? Quality.Level : PlayerPrefs.GetInt("QualityLevel");
        // The level has to be set before the details below, since setting it replaces them; the
        // stored details then go on top of it.
        Quality.Level = level;
        Show(qualityDropdown, level);
        ApplyAnisotropicFiltering();
        ApplyBlendWeights();
        ApplyAntiAliasing();
        ApplyVSync();
        ApplyTextureQuality();

        float light = PlayerPrefs.GetFloat("ambientLight");
        Quality.AmbientLight = light;
        brightnessSlider.SetValueWithoutNotify(light);
        float volume = PlayerPrefs.GetFloat("volume");
        Quality.MasterVolume = volume;
        volumeSlider.SetValueWithoutNotify(volume);

        ApplyShadowDistance();
        ApplyShadowCascades();
        ApplyShadowProjection();

        // The general panel is not switched off here, so it is the page left for the first opening
        // of the menu.
        musicPanel.SetActive(false);
        lightingPanel.SetActive(false);
        cameraPanel.SetActive(false);
        settingsMenu.SetActive(false);
    }

    /// <summary>
    /// Stores the engine's settings now in force and the sliders' positions, under every key or only under those
    /// not stored yet.
    /// </summary>
    void StoreDefaults(bool onlyMissing)
    {
        var q = Quality;
        // Reads the store at each call, so every key is decided by itself; with onlyMissing false
        // every key passes.
        bool Wanted(string key) => !onlyMissing || !PlayerPrefs.HasKey(key);
        void Int(string key, int value) { if (Wanted(key)) PlayerPrefs.SetInt(key, value); }
        void Float(string key, float value) { if (Wanted(key)) PlayerPrefs.SetFloat(key, value); }
        void Mapped<T>(string key, T[] settings, T current)
        {
            // A current setting that is not in the table gives -1 and nothing is written, so no
            // invalid position reaches the store.
            int index = Array.IndexOf(settings, current);
            if (index >= 0) Int(key, index);
        }

        Int("QualityLevel", q.Level);
        Int("AntiAliasing", q.AntiAliasing);
        Int("Vsync", q.VSyncCount);
        Int("textureQuality", q.TextureLimit);
        Float("ambientLight", brightnessSlider.value);
        Float("volume", volumeSlider.value);
        Int("shadowDistance", (int)shadowDistanceSlider.value);
        // The store holds half the cascade count, which matches the dropdown's positions: 0, 2 and
        // 4 cascades become 0, 1 and 2. ApplyShadowCascades doubles it again.
        Int("shadowCascades", q.ShadowCascades / 2);
        Float("camMoveSpeed", camMoveSpeedSlider.value);
        Float("camZoomSpeed", camZoomSpeedSlider.value);
        Float("camMouseSensitivity", camMouseSensitivitySlider.value);
        Float("camClampAngle", camClampAngleSlider.value);
        Mapped("blendWeights", BlendWeightSettings, q.BlendWeights);
        Mapped("anisotropicFiltering", FilteringSettings, q.AnisotropicFiltering);
        Mapped("shadowProjection", ProjectionSettings, q.ShadowProjection);
    }

    // ---- Bound to the controls -------------------------------------------------------------------

    public void SetQuality(int qualityLevel)
    {
        PlayerPrefs.SetInt("QualityLevel", qualityLevel);
        Quality.Level = qualityLevel;
        // Shows the level read back from the engine, not the argument, so the dropdown displays
        // what is in force.
        Show(qualityDropdown, Quality.Level);
        // The level brings its own details; the player's chosen ones win over them.
        ApplyBlendWeights();
        ApplyAntiAliasing();
        ApplyVSync();
        ApplyTextureQuality();
        ApplyAnisotropicFiltering();
        ApplyShadowDistance();
        ApplyShadowCascades();
        ApplyShadowProjection();
    }

    public void AntiAliasing(int antiAliasingOptions)
    {
        // An option outside the table stores nothing; the call below then reapplies the stored
        // count and sets the dropdown back to it.
        if (antiAliasingOptions >= 0 && antiAliasingOptions < AntiAliasingSamples.Length)
            PlayerPrefs.SetInt("AntiAliasing", AntiAliasingSamples[antiAliasingOptions]);
        ApplyAntiAliasing();
    }

    public void VSync(int vsync)
    {
        PlayerPrefs.SetInt("Vsync", vsync);
        ApplyVSync();
    }

    public void TextureQuality(int textureQuality)
    {
        PlayerPrefs.SetInt("textureQuality", textureQuality);
        ApplyTextureQuality();
    }

    public void SetBlendWeights(int weights)
    {
        PlayerPrefs.SetInt("blendWeights", weights);
        ApplyBlendWeights();
    }

    public void SetAnisotropicFiltering(int Filtering)
    {
        PlayerPrefs.SetInt("anisotropicFiltering", Filtering);
        ApplyAnisotropicFiltering();
    }

    public void SetAmbientLight()
    {
        float v = brightnessSlider.value;
        Quality.AmbientLight = v;
        PlayerPrefs.SetFloat("ambientLight", v);
    }

    public void SetVolume()
    {
        Quality.MasterVolume = volumeSlider.value;
        PlayerPrefs.SetFloat("volume", volumeSlider.value);
    }

    public void Mute()
    {
        // Zero is written to the store as well, so the mute lasts into later starts, and the
        // former volume is not kept anywhere here.
        Quality.MasterVolume = 0f;
        PlayerPrefs.SetFloat("volume", 0f);
        volumeSlider.SetValueWithoutNotify(0f);
    }

    public void SetShadowDistance()
    {
        Quality.ShadowDistance = shadowDistanceSlider.value;
        // The store keeps whole units and the cast drops the fraction: 42.7 is stored as 42, which
        // is what ApplyShadowDistance later gives to both the engine and the slider.
        PlayerPrefs.SetInt("shadowDistance", (int)shadowDistanceSlider.value);
    }

    public void SetShadowCascades(int cascades)
    {
        PlayerPrefs.SetInt("shadowCascades", cascades);
        // The argument is the dropdown's position, so 2 means 4 cascades.
        Quality.ShadowCascades = 2 * cascades;
    }

    public void SetShadowProjection(int projection)
    {
        PlayerPrefs.SetInt("shadowProjection", projection);
        ApplyShadowProjection();
    }

    public void SetCamMoveSpeed()
    {
        CamController.movespeed = camMoveSpeedSlider.value;
        PlayerPrefs.SetFloat("camMoveSpeed", CamController.movespeed);
    }

    public void SetCamZoomSpeed()
    {
        CamController.zoomSpeed = camZoomSpeedSlider.value;
        PlayerPrefs.SetFloat("camZoomSpeed", CamController.zoomSpeed);
    }

    public void SetCamMouseSensitivity()
    {
        CamController.mouseSensitivity = camMouseSensitivitySlider.value;
        PlayerPrefs.SetFloat("camMouseSensitivity", CamController.mouseSensitivity);
    }

    public void SetCamClampAngle()
    {
        CamController.clampAngle = camClampAngleSlider.value;
        PlayerPrefs.SetFloat("camClampAngle", CamController.clampAngle);
    }

    public void GeneralPanelActive() => ShowPage(generalPanel);

    public void MusicPanelActive() => ShowPage(musicPanel);

    public void LightningPanelActive() => ShowPage(lightingPanel);

    public void CameraPanelActive() => ShowPage(cameraPanel);

    void ShowPage(GameObject page)
    {
        // Compares references, so with four different panels exactly the requested one ends up
        // active.
        generalPanel.SetActive(page == generalPanel);
        musicPanel.SetActive(page == musicPanel);
        lightingPanel.SetActive(page == lightingPanel);
        cameraPanel.SetActive(page == cameraPanel);
    }

    public void openSettingsMenu()
    {
        if (!multiplayer) Time.timeScale = 0f;
        settingsMenu.SetActive(true);
    }

    /// <summary>
    /// The clock restarts if no live Manager exists or if its battle is running; otherwise it keeps
    /// the value it has.
    /// </summary>
    public void closeSettingsMenu()
    {
        // Only a running battle resumes: closing the menu opened from the start menu, or over an end menu, must
        // not set the clock going.
        if (!multiplayer && (!Manager.instance.IsAlive() || Manager.instance.IsBattleRunning)) Time.timeScale = 1f;
        settingsMenu.SetActive(false);
    }

    // ---- Stored value to engine setting and control ----------------------------------------------

    void ApplyAntiAliasing()
    {
        int samples = PlayerPrefs.GetInt("AntiAliasing");
        Quality.AntiAliasing = samples;
        // A stored count that the table lacks still goes to the engine, but has no position to
        // show, so the dropdown stays as it is.
        int index = Array.IndexOf(AntiAliasingSamples, samples);
        if (index >= 0) Show(antiAliasingDropdown, index);
    }

    void ApplyVSync()
    {
        int v = PlayerPrefs.GetInt("Vsync");
        Quality.VSyncCount = v;
        Show(VsyncDropdown, v);
    }

    void ApplyTextureQuality()
    {
        int v = PlayerPrefs.GetInt("textureQuality");
        Quality.TextureLimit = v;
        Show(textureQualityDropdown, v);
    }

    void ApplyBlendWeights()
    {
        int v = PlayerPrefs.GetInt("blendWeights");
        // The range check keeps a stored number outside the table from indexing past it; the
        // engine then keeps its current setting. The filtering and projection methods below do the
        // same.
        if (v >= 0 && v < BlendWeightSettings.Length) Quality.BlendWeights = BlendWeightSettings[v];
        Show(blendWeightsDropdown, v);
    }

    void ApplyAnisotropicFiltering()
    {
        int v = PlayerPrefs.GetInt("anisotropicFiltering");
        if (v >= 0 && v < FilteringSettings.Length) Quality.AnisotropicFiltering = FilteringSettings[v];
        Show(anisotropicFilteringDropdown, v);
    }

    void ApplyShadowDistance()
    {
        int v = PlayerPrefs.GetInt("shadowDistance");
        Quality.ShadowDistance = v;
        shadowDistanceSlider.SetValueWithoutNotify(v);
    }

    void ApplyShadowCascades()
    {
        int v = PlayerPrefs.GetInt("shadowCascades");
        Quality.ShadowCascades = 2 * v;
        Show(shadowCascadesDropdown, v);
    }

    void ApplyShadowProjection()
    {
        int v = PlayerPrefs.GetInt("shadowProjection");
        if (v >= 0 && v < ProjectionSettings.Length) Quality.ShadowProjection = ProjectionSettings[v];
        Show(shadowProjectionDropdown, v);
    }

    /// <summary>
    /// Does nothing when the object carries no Dropdown. Not notifying matters here: SetQuality and
    /// the Apply methods call this while handling a change, and a notification could call the
    /// setters again.
    /// </summary>
    static void Show(GameObject dropdownObject, int index) => dropdownObject.GetComponent<Dropdown>()?.SetValueWithoutNotify(index);
}
