using System.Numerics;

namespace Warline.Render;

/// <summary>A corner of an interface triangle: a point in the element's local units and its texture coordinate (v grows upwards).</summary>
internal readonly record struct UiRendererVertex(Vector2 position, Vector2 uv);
