namespace Warline.Platform.Scenes;

/// <summary>
/// A component whose filled fields can be wrong in ways a type check does not see (a button bound to a method that
/// does not exist). The loader asks it once its fields are filled and fails the load with the file and the field.
/// </summary>
public interface ICheckedData
{
    /// <summary>Each problem with the field path below the component ("onClick[0].method") and what is wrong.</summary>
    IEnumerable<(string field, string problem)> CheckData();
}
