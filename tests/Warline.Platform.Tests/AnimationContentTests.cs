/*
 * Turns the controller and clip JSON files found under the content root into theory cases and
 * checks each one by itself. Files supplies the resource paths for both lists. The tests then
 * build a headless host before they call Resources.Load, because the host is what gets the content
 * root the paths are relative to.
 */
using Warline.Platform.Animation;
using Warline.Platform.Hosting;
using Warline.Platform.Scenes;

namespace Warline.Platform.Tests;

/// <summary>The game's own animation files load: a typo in a state, parameter or key order fails here, not in a battle.</summary>
public sealed class AnimationContentTests
{
    public static IEnumerable<object[]> Controllers() => Files("animations", SearchOption.TopDirectoryOnly);

    public static IEnumerable<object[]> Clips() => Files(Path.Combine("animations", "clips"), SearchOption.AllDirectories);

    static IEnumerable<object[]> Files(string folder, SearchOption depth)
    {
        var root = ContentLocator.Find();
        var dir = Path.Combine(root, folder);
        if (!Directory.Exists(dir)) yield break;
        // Ordinal order keeps the cases in one sequence whatever the culture. A file
        // animations/clips/walk.json becomes animations/clips/walk: separators are made forward
        // slashes and the five characters of .json are cut off.
        foreach (var f in Directory.GetFiles(dir, "*.json", depth).OrderBy(f => f, StringComparer.Ordinal))
            yield return new object[] { Path.GetRelativePath(root, f).Replace('\\', '/')[..^5] };
    }

    [Theory]
    [MemberData(nameof(Controllers))]
    public void Every_controller_loads_and_can_reach_each_of_its_states(string path)
    {
        using var host = new AnimationTestHost();
        var controller = Resources.Load<AnimatorStateMachine>(path);
        // A state nothing leads to is dead data: a name typed differently in a transition.
        var reached = new HashSet<string>(StringComparer.Ordinal) { controller.states[controller.DefaultStateIndex].name };
        // A state counts as reached when it is the default or when a transition names it,
        // whichever state that transition starts from.
        foreach (var t in controller.anyStateTransitions) reached.Add(t.to);
        foreach (var s in controller.states)
            foreach (var t in s.transitions) reached.Add(t.to);
        foreach (var s in controller.states) Assert.Contains(s.name, reached);
    }

    [Theory]
    [MemberData(nameof(Clips))]
    public void Every_clip_loads_with_a_length(string path)
    {
        using var host = new AnimationTestHost();
        var clip = Resources.Load<AnimationClip>(path);
        Assert.True(clip.length > 0f, $"{path} has no length");
        Assert.NotEmpty(clip.curves);
    }
}
