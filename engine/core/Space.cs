/*
 * Selects world or own axes in Transform's Translate and Rotate.
 */
namespace Aftermath.Engine;

public enum Space
{
    World,
    Self,
}
