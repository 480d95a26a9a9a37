/*
 * Turns the pointer callbacks of a game object into strings, so a test can compare the exact order
 * of events across elements.
 */
using Warline.Platform.Core;
using Warline.Platform.UI;

namespace Warline.Platform.Tests;

/// <summary>Writes the pointer events its element hears into a shared log as "name:event".</summary>
public sealed class UiPointerRecorder : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    /// <summary>
    /// Assign one list to several recorders to interleave their events; otherwise a recorder fills
    /// its own.
    /// </summary>
    public List<string> log = new();

    public void OnPointerEnter(PointerEventData eventData) => log.Add(name + ":enter");
    public void OnPointerExit(PointerEventData eventData) => log.Add(name + ":exit");
    public void OnPointerDown(PointerEventData eventData) => log.Add(name + ":down");
    public void OnPointerUp(PointerEventData eventData) => log.Add(name + ":up");
    public void OnPointerClick(PointerEventData eventData) => log.Add(name + ":click");
}
