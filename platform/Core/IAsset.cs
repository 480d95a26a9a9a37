namespace Warline.Platform.Core;

/// <summary>Shared data (materials, clips, pictures): copies of objects refer to the same asset instead of copying it.</summary>
public interface IAsset { }
