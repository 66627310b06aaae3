/*
 * Names basic shapes; Cube is zero, hence the default value.
 */
namespace Aftermath.Engine;

public enum PrimitiveType
{
    Cube,
    Sphere,
    Cylinder,
    Capsule,
    Plane,
}
