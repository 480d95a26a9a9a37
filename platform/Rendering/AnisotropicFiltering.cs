namespace Warline.Platform.Rendering;

/// <summary>Anisotropic texture filtering: off, on for the textures that ask for it, or on for every texture.</summary>
public enum AnisotropicFiltering { Disable, Enable, ForceEnable }
