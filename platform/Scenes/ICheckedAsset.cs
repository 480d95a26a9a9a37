namespace Warline.Platform.Scenes;

/// <summary>An asset that checks its own data once read, so a bad file fails at load naming the file and the field.</summary>
public interface ICheckedAsset
{
    /// <summary>The first fault found (the field's path inside the asset and what is wrong), or null when sound.</summary>
    (string field, string message)? FirstProblem();
}
