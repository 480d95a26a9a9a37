using Warline.Platform.Core;
using Warline.Platform.UI;

namespace Warline.Game.SandboxBattle;

/// <summary>A button that opens another scene (the main menu's "Sandbox", the sandbox's "Menu").</summary>
public class OpenSceneButton : Behaviour, IPointerClickHandler
{
    public string scene = "";

    public void OnPointerClick(PointerEventData eventData)
    {
        if (scene.Length == 0) return;
        // A sped-up sandbox must not carry its speed into the next scene.
        Time.timeScale = 1f;
        Engine.Current.Scenes.Load(scene);
    }
}
