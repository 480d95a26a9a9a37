using System.Numerics;
using Warline.Game.Flow;
using Warline.Game.UI;
using Warline.Platform.Core;
using Warline.Platform.Hosting;

namespace Warline.Game.Tests.SecretPanel;

/// <summary>
/// A headless engine over a small scene: the hidden panel's script with three alternative cameras, a unit with two
/// looks, and an upgrade button with a "Stats" child left visible in the data. Resets the process-wide switches.
/// </summary>
sealed class SecretPanelRig : IDisposable
{
    readonly string root = Path.Combine(Path.GetTempPath(), "warline-panel-" + Guid.NewGuid().ToString("N"));

    const string Scene = """
        { "objects": [
          { "name": "Canvas", "components": [ { "type": "Canvas" } ], "children": [
            { "name": "UpgradeButton", "components": [
                { "type": "RectTransform", "sizeDelta": [200, 80], "anchoredPosition": [-300, -200] },
                { "type": "Image" }, { "type": "Button" }, { "type": "buttonStats" } ],
              "children": [
                { "name": "Stats", "components": [
                    { "type": "RectTransform", "sizeDelta": [180, 60], "anchoredPosition": [0, 100] },
                    { "type": "Image", "raycastTarget": false } ] } ] },
            { "name": "SecretPanel", "active": false, "components": [
                { "type": "RectTransform", "sizeDelta": [400, 300] }, { "type": "Image" } ] }
          ] },
          { "name": "Managers", "components": [
              { "type": "SecretPanelScript", "secretPanel": {"ref": "SecretPanel"},
                "cameras": [ {"ref": "CamA"}, {"ref": "CamB"}, {"ref": "CamC"} ] } ] },
          { "name": "CamA", "active": false, "components": [ { "type": "Camera", "depth": 1 } ] },
          { "name": "CamB", "active": false, "components": [ { "type": "Camera", "depth": 1 } ] },
          { "name": "CamC", "active": false, "components": [ { "type": "Camera", "depth": 1 } ] },
          { "name": "Unit", "components": [ { "type": "CharacterChangeScript", "character1": {"ref": "Look1"}, "character2": {"ref": "Look2"} } ],
            "children": [ { "name": "Look1" }, { "name": "Look2" } ] }
        ] }
        """;

    public SecretPanelRig()
    {
        GameStatics.Reset();
        Directory.CreateDirectory(Path.Combine(root, "content", "scenes"));
        Directory.CreateDirectory(Path.Combine(root, "data"));
        File.WriteAllText(Path.Combine(root, "content", "scenes", "panel.json"), Scene);
        Host = new HeadlessHost(new EngineOptions { ContentRoot = Path.Combine(root, "content"), DataDirectory = Path.Combine(root, "data"), LogToConsole = false },
            typeof(SecretPanelScript).Assembly);
        Engine.ScreenSize = new Vector2(1280, 720);
        Host.LoadScene("panel");
        Host.Tick();
    }

    public HeadlessHost Host { get; }
    public Engine Engine => Host.Engine;

    /// <summary>The panel script of the scene loaded now (a reload makes a new one).</summary>
    public SecretPanelScript Panel => Engine.FindObjectOfType<SecretPanelScript>()!;

    public bool IsActive(string name) => Engine.FindAnyByName(name)?.activeSelf ?? throw new InvalidOperationException($"no object '{name}'");

    public string ActiveCameras() => string.Join(",", new[] { "CamA", "CamB", "CamC" }.Where(IsActive));

    /// <summary>Moves the pointer to a point given in canvas units from the screen centre (the canvas is at scale 1).</summary>
    public void PointerAt(float x, float y)
    {
        Host.PointerMove(new Vector2(640 + x, 360 + y));
        Host.Tick();
    }

    public void Dispose()
    {
        Host.Dispose();
        GameStatics.Reset();
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }
}
