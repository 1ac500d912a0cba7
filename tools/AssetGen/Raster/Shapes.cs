namespace Pebblegrove.AssetGen.Raster;

/// <summary>Signed-distance primitives, in pixel coordinates (y down).</summary>
public static class Shapes
{
    public static Shape Circle(float cx, float cy, float r) =>
        new((x, y) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r, cx - r, cy - r, cx + r, cy + r);

    /// <summary>An ellipse (distance approximated, exact enough for anti-aliasing).</summary>
    public static Shape Ellipse(float cx, float cy, float rx, float ry)
    {
        return new Shape((x, y) =>
        {
            float px = (x - cx) / rx, py = (y - cy) / ry;
            float k0 = MathF.Sqrt(px * px + py * py);
            if (k0 < 1e-6f) return -MathF.Min(rx, ry);
            float k1 = MathF.Sqrt(px * px / (rx * rx) + py * py / (ry * ry));
            return k0 * (k0 - 1f) / k1;
        }, cx - rx, cy - ry, cx + rx, cy + ry);
    }

    /// <summary>An axis-aligned rectangle with rounded corners of radius r.</summary>
    public static Shape RoundRect(float x0, float y0, float w, float h, float r)
    {
        float cx = x0 + w / 2, cy = y0 + h / 2, hx = w / 2 - r, hy = h / 2 - r;
        return new Shape((x, y) =>
        {
            float qx = MathF.Abs(x - cx) - hx, qy = MathF.Abs(y - cy) - hy;
            float ox = MathF.Max(qx, 0), oy = MathF.Max(qy, 0);
            return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - r;
        }, x0, y0, x0 + w, y0 + h);
    }

    public static Shape Rect(float x0, float y0, float w, float h) => RoundRect(x0, y0, w, h, 0);

    /// <summary>A rounded rectangle given by centre and half sizes.</summary>
    public static Shape RoundBox(float cx, float cy, float hw, float hh, float r) =>
        RoundRect(cx - hw, cy - hh, hw * 2, hh * 2, r);

    /// <summary>A line segment with round caps, of the given thickness.</summary>
    public static Shape Capsule(float ax, float ay, float bx, float by, float thickness)
    {
        float r = thickness / 2, dx = bx - ax, dy = by - ay, len2 = dx * dx + dy * dy;
        return new Shape((x, y) =>
        {
            float px = x - ax, py = y - ay;
            float t = len2 <= 0 ? 0 : Math.Clamp((px * dx + py * dy) / len2, 0f, 1f);
            float qx = px - dx * t, qy = py - dy * t;
            return MathF.Sqrt(qx * qx + qy * qy) - r;
        }, MathF.Min(ax, bx) - r, MathF.Min(ay, by) - r, MathF.Max(ax, bx) + r, MathF.Max(ay, by) + r);
    }

    /// <summary>A closed polygon (any winding), exact distance.</summary>
    public static Shape Polygon(params (float X, float Y)[] pts)
    {
        var p = pts.ToArray();
        int n = p.Length;
        float minX = p.Min(q => q.X), minY = p.Min(q => q.Y), maxX = p.Max(q => q.X), maxY = p.Max(q => q.Y);
        return new Shape((x, y) =>
        {
            float d = float.MaxValue;
            bool inside = false;
            for (int i = 0, j = n - 1; i < n; j = i, i++)
            {
                float ex = p[j].X - p[i].X, ey = p[j].Y - p[i].Y;
                float wx = x - p[i].X, wy = y - p[i].Y;
                float len2 = ex * ex + ey * ey;
                float t = len2 <= 0 ? 0 : Math.Clamp((wx * ex + wy * ey) / len2, 0f, 1f);
                float bx = wx - ex * t, by = wy - ey * t;
                d = MathF.Min(d, bx * bx + by * by);
                bool c1 = y >= p[i].Y, c2 = y < p[j].Y, c3 = ex * wy > ey * wx;
                if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) inside = !inside;
            }
            float dist = MathF.Sqrt(d);
            return inside ? -dist : dist;
        }, minX, minY, maxX, maxY);
    }

    /// <summary>A regular polygon of n sides, first vertex at the top.</summary>
    public static Shape Regular(float cx, float cy, float r, int n, float rotationDeg = 0)
    {
        var pts = new (float, float)[n];
        for (int i = 0; i < n; i++)
        {
            float a = (rotationDeg - 90 + 360f * i / n) * MathF.PI / 180f;
            pts[i] = (cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        }
        return Polygon(pts);
    }

    /// <summary>A star with the given number of points, one point at the top.</summary>
    public static Shape Star(float cx, float cy, float outer, float inner, int points = 5, float rotationDeg = 0)
    {
        var pts = new (float, float)[points * 2];
        for (int i = 0; i < points * 2; i++)
        {
            float r = i % 2 == 0 ? outer : inner;
            float a = (rotationDeg - 90 + 180f * i / points) * MathF.PI / 180f;
            pts[i] = (cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        }
        return Polygon(pts);
    }

    /// <summary>A star whose corners are rounded by radius round, keeping its outer size.</summary>
    public static Shape RoundStar(float cx, float cy, float outer, float inner, float round, int points = 5)
    {
        float k = round * 1.6f;
        return Star(cx, cy, outer - k, inner - round * 0.6f, points).Inflate(round);
    }

    /// <summary>An upward triangle with rounded corners fitting a circle of radius r.</summary>
    public static Shape RoundTriangle(float cx, float cy, float r, float round) =>
        Regular(cx, cy, r - round * 2, 3).Inflate(round);

    /// <summary>A heart centred at (cx, cy) of about size s (width).</summary>
    public static Shape Heart(float cx, float cy, float s)
    {
        float r = s * 0.27f;
        var left = Circle(cx - s * 0.21f, cy - s * 0.12f, r);
        var right = Circle(cx + s * 0.21f, cy - s * 0.12f, r);
        var tip = Polygon((cx - s * 0.455f, cy - s * 0.02f), (cx + s * 0.455f, cy - s * 0.02f), (cx, cy + s * 0.44f));
        return left.Union(right).SmoothUnion(tip.Inflate(0), s * 0.06f).Inflate(0);
    }

    /// <summary>An arrow pointing up: a shaft and a head, centred at (cx, cy), total height h.</summary>
    public static Shape ArrowUp(float cx, float cy, float h, float headW, float shaftW, float headH)
    {
        float top = cy - h / 2, bottom = cy + h / 2, neck = top + headH;
        return Polygon(
            (cx, top), (cx + headW / 2, neck), (cx + shaftW / 2, neck), (cx + shaftW / 2, bottom),
            (cx - shaftW / 2, bottom), (cx - shaftW / 2, neck), (cx - headW / 2, neck));
    }

    /// <summary>A gear: a disc of radius rootR with n rounded teeth reaching outer.</summary>
    public static Shape Gear(float cx, float cy, float outer, float rootR, int teeth, float toothWidth, float round)
    {
        float sector = 2 * MathF.PI / teeth;
        float inner = rootR * 0.9f, tyc = (outer + inner) / 2, hh = (outer - inner) / 2;
        return new Shape((x, y) =>
        {
            float px = x - cx, py = y - cy;
            float r = MathF.Sqrt(px * px + py * py);
            float body = r - rootR;
            float ang = MathF.Atan2(px, -py);
            float f = ang + sector / 2;
            f -= sector * MathF.Floor(f / sector);
            f -= sector / 2;
            float lx = r * MathF.Sin(f), ly = r * MathF.Cos(f);
            float qx = MathF.Abs(lx) - (toothWidth / 2 - round), qy = MathF.Abs(ly - tyc) - (hh - round);
            float ox = MathF.Max(qx, 0), oy = MathF.Max(qy, 0);
            float tooth = MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - round;
            return MathF.Min(body, tooth);
        }, cx - outer, cy - outer, cx + outer, cy + outer);
    }

    /// <summary>A circular arc band from a0 to a1 degrees (0 = up, clockwise), thickness t, round caps.</summary>
    public static Shape Arc(float cx, float cy, float r, float a0, float a1, float t)
    {
        float mid = (a0 + a1) / 2 * MathF.PI / 180f, half = (a1 - a0) / 2 * MathF.PI / 180f;
        float dx = MathF.Sin(mid), dy = -MathF.Cos(mid);
        float sc = MathF.Sin(half), cc = MathF.Cos(half);
        float ht = t / 2;
        return new Shape((x, y) =>
        {
            float px = x - cx, py = y - cy;
            float ly = px * dx + py * dy;
            float lx = MathF.Abs(px * -dy + py * dx);
            float dist;
            if (cc * lx > sc * ly)
            {
                float ex = lx - sc * r, ey = ly - cc * r;
                dist = MathF.Sqrt(ex * ex + ey * ey);
            }
            else
            {
                dist = MathF.Abs(MathF.Sqrt(lx * lx + ly * ly) - r);
            }
            return dist - ht;
        }, cx - r - ht, cy - r - ht, cx + r + ht, cy + r + ht);
    }
}
