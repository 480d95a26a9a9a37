using System.Numerics;

namespace Warline.Render.Shaders;

/// <summary>The per-frame inputs of the lit programs, in OpenGL's space.</summary>
internal struct FrameLighting
{
    public Matrix4x4 ViewProj;
    public Vector3 LightDirection;
    public Vector3 LightColor;
    public Vector3 Ambient;
    public Vector3 CameraPosition;
    public Vector3 FogColor;
    /// <summary>Start and end distance of the fog; an end at or before the start means no fog.</summary>
    public Vector2 FogRange;
    public float ShadowStrength;
}
