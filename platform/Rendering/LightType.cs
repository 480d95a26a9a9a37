/*
 * Tells directional lights, which can be the sun, from point lights.
 */
namespace Warline.Platform.Rendering;

public enum LightType { Directional, Point }
