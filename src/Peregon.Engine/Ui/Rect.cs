namespace Peregon.Engine;

/// <summary>An axis-aligned rectangle: x, y of its lower-left (canvas units, y up) or upper-left (screen pixels, y down) corner.</summary>
public struct Rect
{
    public float x, y, width, height;
    public Rect(float x, float y, float width, float height) { this.x = x; this.y = y; this.width = width; this.height = height; }
    public readonly float xMax => x + width;
    public readonly float yMax => y + height;
    public readonly Vec2 center => new(x + width * 0.5f, y + height * 0.5f);
    public readonly bool Contains(Vec2 p) => p.x >= x && p.x <= x + width && p.y >= y && p.y <= y + height;
    public override readonly string ToString() => FormattableString.Invariant($"Rect({x:0.#}, {y:0.#}, {width:0.#}, {height:0.#})");
}
