namespace Warline.Platform.Core;

/// <summary>A private field that scene data may fill and that copies keep.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute { }
