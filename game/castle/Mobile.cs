using Warline.Platform.Core;
using Warline.Platform.Rendering;
using Warline.Platform.UI;

namespace Warline.Game.Castle;

/// <summary>
/// The touch-screen controls of the castle battle: four held arrow buttons pan the camera, the deploy toggle
/// fixes the camera so taps place units, and the selection switch picks between marking and moving units.
/// Its presence in the scene (by the name "Mobile") also switches the camera to its touch gestures.
/// </summary>
public class Mobile : Behaviour
{
    bool moveRight;
    bool moveLeft;
    bool moveUp;
    bool moveDown;
    GameObject? switchSelectionModeButton;
    public static bool camEnabled = true;
    public static bool deployMode;
    public static bool selectionModeMove;
    public Sprite? moveUnits;
    public Sprite? selectUnits;

    protected override void Start()
    {
        switchSelectionModeButton = GameObject.Find("Switch selection mode button");
    }

    protected override void Update()
    {
        var cam = Camera.main;
        if (camEnabled && cam is not null)
        {
            var t = cam.transform;
            float step = CamController.movespeed * Time.deltaTime;
            if (moveRight) t.position += t.right * step;
            if (moveLeft) t.position -= t.right * step;
            if (moveUp) t.position += t.up * step;
            if (moveDown) t.position -= t.up * step;
        }
        if (switchSelectionModeButton.IsAlive() && switchSelectionModeButton!.activeSelf != CharacterManager.selectionMode)
            switchSelectionModeButton.SetActive(CharacterManager.selectionMode);
    }

    public void moveCameraButtonDown(string direction) => SetArrow(direction, true);

    public void moveCameraButtonUp(string direction) => SetArrow(direction, false);

    void SetArrow(string direction, bool held)
    {
        switch (direction)
        {
            case "right": moveRight = held; break;
            case "left": moveLeft = held; break;
            case "up": moveUp = held; break;
            case "down": moveDown = held; break;
        }
    }

    public void toggleDeployMode()
    {
        deployMode = !deployMode;
        var image = GameObject.Find("Deploy units button")?.GetComponent<Image>();
        if (deployMode)
        {
            if (image is not null) image.color = Color.red;
            if (CharacterManager.selectionMode) GameObject.Find("Manager")?.GetComponent<CharacterManager>()?.selectCharacters();
            camEnabled = false;
        }
        else
        {
            if (image is not null) image.color = Color.white;
            camEnabled = true;
        }
    }

    public void switchSelectionMode()
    {
        selectionModeMove = !selectionModeMove;
        var image = switchSelectionModeButton.IsAlive() ? switchSelectionModeButton!.GetComponent<Image>() : null;
        if (image is not null) image.sprite = selectionModeMove ? moveUnits : selectUnits;
    }
}
