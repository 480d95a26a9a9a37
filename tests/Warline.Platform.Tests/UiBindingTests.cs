/*
 * Clicks a button in a headless UiTestHost and checks which of its onClick bindings ran and what
 * was logged. A binding names a target component and a method; UiBindingTarget writes each call it
 * receives to a static list, and reports are read from Log.Recent. Both outlive a single test, so
 * the constructor empties them before each one. Each test adds its bindings, runs a frame and then
 * clicks the middle of the button.
 */
using System.Numerics;
using Warline.Platform.Core;
using Warline.Platform.Diagnostics;
using Warline.Platform.UI;

namespace Warline.Platform.Tests;

/// <summary>Bindings made by code: a bad one is reported when it is called, naming the element, the object and the method.</summary>
public sealed class UiBindingTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so anything logged while the host is set
    /// up is cleared again before the test begins.
    /// </summary>
    readonly UiTestHost t = new();

    public UiBindingTests()
    {
        UiBindingTarget.calls.Clear();
        Log.ClearRecent();
    }

    public void Dispose() => t.Dispose();

    [Fact]
    public void A_binding_to_a_missing_method_logs_the_element_object_and_method_and_the_other_bindings_still_run()
    {
        var target = new GameObject("Managers").AddComponent<UiBindingTarget>();
        var b = t.Button(t.Canvas(), "Start", Vector2.Zero, new Vector2(100, 40));
        // The faulty binding comes first, which gives it index 0 in the report and shows that the
        // one after it still runs.
        b.onClick.Add(new UiBinding { target = target, method = "OnStaart" });
        b.onClick.Add(new UiBinding { target = target, method = "Pick", @int = 4 });
        t.Tick();
        t.ClickAt(UiTestHost.Screen(0, 0));
        Assert.Equal(new[] { "Pick 4" }, UiBindingTarget.calls);
        Assert.Contains(Log.Recent, line => line.Contains("Button on 'Start', onClick[0]") && line.Contains("UiBindingTarget on 'Managers' has no method 'OnStaart'"));
    }

    [Fact]
    public void A_binding_whose_target_was_destroyed_is_skipped_with_a_report_instead_of_a_crash()
    {
        var target = new GameObject("Managers").AddComponent<UiBindingTarget>();
        var b = t.Button(t.Canvas(), "Start", Vector2.Zero, new Vector2(100, 40));
        b.onClick.Add(new UiBinding { target = target, method = "OnPlay" });
        // The binding keeps its reference to the destroyed component, so the click has to notice
        // that the target is gone before it calls the method.
        EngineObject.Destroy(target.gameObject);
        t.Tick();
        t.ClickAt(UiTestHost.Screen(0, 0));
        Assert.Empty(UiBindingTarget.calls);
        Assert.Contains(Log.Recent, line => line.Contains("onClick[0]") && line.Contains("no target"));
    }

    [Fact]
    public void Removing_the_listeners_added_by_code_keeps_the_scene_bindings()
    {
        var target = new GameObject("Managers").AddComponent<UiBindingTarget>();
        var b = t.Button(t.Canvas(), "Start", Vector2.Zero, new Vector2(100, 40));
        b.onClick.Add(new UiBinding { target = target, method = "OnPlay" });
        int codeClicks = 0;
        b.onClick.AddListener(() => codeClicks++);
        // Listeners added by code and bindings share one event, and only the former may go; the
        // click then has to reach the binding alone.
        b.onClick.RemoveAllListeners();
        t.Tick();
        t.ClickAt(UiTestHost.Screen(0, 0));
        Assert.Equal(0, codeClicks);
        Assert.Equal(new[] { "OnPlay" }, UiBindingTarget.calls);
    }
}
