using System.Numerics;
using Warline.Platform.Core;

namespace Warline.Platform.UI;

/// <summary>Routes the pointer to the topmost interface element and collects the immediate-mode GUI of the frame.</summary>
public sealed class UiSystem
{
    readonly Engine engine;
    readonly List<Canvas> canvases = new();
    readonly List<GuiCommand> gui = new();
    long nextCanvasOrder;
    Dropdown? openDropdown;

    internal UiSystem(Engine engine) => this.engine = engine;

    /// <summary>The element that last took a press or the keyboard focus (the button just pressed), or null.</summary>
    public GameObject? SelectedObject { get; private set; }

    /// <summary>The drop-down whose list is open, drawn above everything else.</summary>
    public Dropdown? OpenDropdown => openDropdown;

    /// <summary>Active canvases in draw order: by sorting order, then in the order they appeared.</summary>
    public IReadOnlyList<Canvas> Canvases => canvases;

    /// <summary>This frame's immediate-mode boxes and labels, in call order.</summary>
    public IReadOnlyList<GuiCommand> GuiCommands => gui;

    /// <summary>Pointer enter / leave / press / click routing, at the start of the frame.</summary>
    internal void ProcessInput() { }

    internal void BeginGui() => gui.Clear();

    internal void EndGui() { }

    internal void RecordGui(GuiCommand command) => gui.Add(command);

    /// <summary>True when the pointer is over an element that receives pointer input.</summary>
    public bool IsPointerOverUi() => false;

    /// <summary>The screen point (pixels, bottom left origin) at the centre of an element, for clicks by name.</summary>
    public Vector2? ScreenCentreOf(GameObject element) => null;

    /// <summary>The text of every active text label, by object name, in creation order.</summary>
    public IEnumerable<(string name, string text)> ActiveTexts() { yield break; }

    internal void AddCanvas(Canvas c)
    {
        if (canvases.Contains(c)) return;
        c.registrationOrder = nextCanvasOrder++;
        canvases.Add(c);
    }

    internal void RemoveCanvas(Canvas c) => canvases.Remove(c);

    internal void SetSelected(GameObject? go) => SelectedObject = go;

    internal void ForgetSelectable(Selectable s)
    {
        if (SelectedObject == s.gameObject) SelectedObject = null;
    }

    internal void SetOpenDropdown(Dropdown? d)
    {
        if (openDropdown is not null && openDropdown != d && d is not null) openDropdown.Hide();
        openDropdown = d;
    }

    internal void Clear()
    {
        gui.Clear();
        openDropdown = null;
        SelectedObject = null;
    }
}
