/*
 * Names the forms a LightSource takes; the zero value is Directional, yet LightSource starts as
 * Point.
 */
namespace Peregon.Engine;

public enum LightKind { Directional, Point, Spot }
