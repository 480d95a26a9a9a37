namespace Warline.Platform.Rendering;

/// <summary>Bones per skinned vertex. Our models are rigid primitives, so this setting is kept but has no visible effect.</summary>
public enum BlendWeights { OneBone = 1, TwoBones = 2, FourBones = 4 }
