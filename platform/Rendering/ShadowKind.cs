namespace Warline.Platform.Rendering;

/// <summary>How shadows are drawn: not at all, a soft blob under each model, or a shadow map from the sun.</summary>
public enum ShadowKind { None, Blob, Map }
