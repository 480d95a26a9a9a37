namespace Warline.Platform.Core;

/// <summary>
/// A private field that scene data may fill and that copies keep. <see cref="Name"/> gives it the key scene data uses,
/// so a property that checks its value (a clamped fill amount) can keep the public name while its field is private.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute
{
    public SerializeFieldAttribute() { }

    public SerializeFieldAttribute(string name) => Name = name;

    public string? Name { get; }
}
