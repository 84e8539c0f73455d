namespace Velmora.Frontend;

/// <summary>
/// The onboarding dialogs' pictures, drawn in code from rounded shapes so the app needs no files: a phone with
/// the app's usage-access switch off and on, and a portrait of each character.
/// </summary>
public static class OnboardingPictures
{
    static readonly Color PhoneBody = Theme.Ink, Screen = Hex("#FBFAF7"), Bar = Hex("#D9D4CC"),
        SwitchOff = Hex("#BDB8B0"), Skin = Hex("#F1C7A3"), Eye = Theme.Ink;

    static Color Hex(string html) => Theme.Hex(html);

    /// <summary>A phone showing the settings row of the app, its usage-access switch on or off.</summary>
    public static Sprite UsageAccess(bool granted) =>
        Painted(400, 460, granted ? "usage access on" : "usage access off", p => PaintUsageAccess(p, granted));

    static void PaintUsageAccess(Painter p, bool granted)
    {
        p.RoundedRect(90, 10, 220, 440, 36, PhoneBody);
        p.RoundedRect(102, 40, 196, 380, 22, Screen);
        p.RoundedRect(176, 22, 48, 8, 4, Theme.Muted);
        p.RoundedRect(116, 66, 110, 14, 7, Bar);
        p.RoundedRect(116, 92, 150, 10, 5, Bar);
        // The row of this app: icon, name, and the switch.
        p.RoundedRect(110, 132, 180, 96, 16, Color.white);
        p.RoundedRect(122, 158, 44, 44, 12, Theme.Primary);
        p.Circle(144, 180, 11, Color.white);
        p.RoundedRect(176, 166, 44, 10, 5, Theme.Ink);
        p.RoundedRect(176, 186, 32, 8, 4, Theme.Muted);
        p.RoundedRect(226, 166, 54, 30, 15, granted ? Theme.Primary : SwitchOff);
        p.Circle(granted ? 265 : 241, 181, 11, Color.white);
        for (int i = 0; i < 4; i++) p.RoundedRect(116, 252 + i * 34, 168 - i % 2 * 40, 10, 5, Bar);
        if (granted)
        {
            // A badge with a tick, so the difference reads at a glance.
            p.Circle(300, 128, 30, Theme.Accent);
            p.Line(286, 128, 297, 140, 6, Color.white);
            p.Line(297, 140, 316, 116, 6, Color.white);
        }
    }

    /// <summary>A round portrait of the character: head, hair and shirt in the character's own colours.</summary>
    public static Sprite Portrait(bool female) =>
        Painted(240, 240, female ? "portrait female" : "portrait male", p => PaintPortrait(p, female));

    static void PaintPortrait(Painter p, bool female)
    {
        p.Circle(120, 120, 120, Theme.PrimaryLight);
        var hair = female ? Hex("#8A4B2A") : Hex("#3B2A20");
        if (female) p.RoundedRect(62, 58, 116, 150, 52, hair);
        p.RoundedRect(54, 176, 132, 110, 56, female ? Theme.Accent : Theme.Primary);
        p.RoundedRect(104, 150, 32, 40, 12, Skin);
        p.Circle(120, 110, 50, Skin);
        p.RoundedRect(68, 56, 104, female ? 44 : 36, female ? 40 : 18, hair);
        if (!female) p.RoundedRect(68, 64, 18, 40, 9, hair);
        p.Circle(102, 114, 6, Eye);
        p.Circle(138, 114, 6, Eye);
        p.Line(108, 134, 120, 140, 4, Hex("#B0644A"));
        p.Line(120, 140, 132, 134, 4, Hex("#B0644A"));
        p.ClipToCircle(120, 120, 118);
    }

    /// <summary>
    /// A picture painted when it is first drawn: most starts show none of the onboarding dialogs, and painting them
    /// pixel by pixel would cost every start tens of milliseconds.
    /// </summary>
    static Sprite Painted(int width, int height, string name, Action<Painter> paint)
    {
        var texture = Texture2D.PaintedOnFirstUse(width, height, t => paint(new Painter(t)));
        texture.name = name;
        return Sprite.Create(texture, new Rect(0, 0, width, height), new Vector2(0.5f, 0.5f));
    }

    /// <summary>Anti-aliased shapes blended onto a transparent texture; y grows downward.</summary>
    sealed class Painter
    {
        readonly Texture2D texture;
        readonly int w, h;

        public Painter(Texture2D texture)
        {
            this.texture = texture;
            w = texture.width;
            h = texture.height;
        }

        public void RoundedRect(float x, float y, float width, float height, float radius, Color color)
        {
            radius = MathF.Min(radius, MathF.Min(width, height) / 2);
            Shape(x, y, x + width, y + height, color, (px, py) =>
            {
                float cx = Math.Clamp(px, x + radius, x + width - radius), cy = Math.Clamp(py, y + radius, y + height - radius);
                return radius - Distance(px - cx, py - cy);
            });
        }

        public void Circle(float cx, float cy, float radius, Color color) =>
            Shape(cx - radius, cy - radius, cx + radius, cy + radius, color, (px, py) => radius - Distance(px - cx, py - cy));

        /// <summary>A stroke with round ends.</summary>
        public void Line(float x0, float y0, float x1, float y1, float width, Color color)
        {
            float r = width / 2, dx = x1 - x0, dy = y1 - y0, length2 = dx * dx + dy * dy;
            Shape(MathF.Min(x0, x1) - r, MathF.Min(y0, y1) - r, MathF.Max(x0, x1) + r, MathF.Max(y0, y1) + r, color, (px, py) =>
            {
                float t = Math.Clamp(((px - x0) * dx + (py - y0) * dy) / length2, 0, 1);
                return r - Distance(px - (x0 + t * dx), py - (y0 + t * dy));
            });
        }

        /// <summary>Everything outside the circle becomes transparent, with a soft edge.</summary>
        public void ClipToCircle(float cx, float cy, float radius)
        {
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    float coverage = Math.Clamp(radius - Distance(x + 0.5f - cx, y + 0.5f - cy) + 0.5f, 0, 1);
                    if (coverage >= 1) continue;
                    var c = Pixel(x, y);
                    c.a *= coverage;
                    texture.SetPixel(x, y, c);
                }
        }

        static float Distance(float dx, float dy) => MathF.Sqrt(dx * dx + dy * dy);

        Color Pixel(int x, int y) => texture.GetPixel(x, y);

        /// <summary>Blends the colour over every pixel of the box by how far inside the shape its centre lies.</summary>
        void Shape(float x0, float y0, float x1, float y1, Color color, Func<float, float, float> inside)
        {
            int left = Math.Max(0, (int)x0 - 1), top = Math.Max(0, (int)y0 - 1);
            int right = Math.Min(w, (int)MathF.Ceiling(x1) + 1), bottom = Math.Min(h, (int)MathF.Ceiling(y1) + 1);
            for (int y = top; y < bottom; y++)
                for (int x = left; x < right; x++)
                {
                    float coverage = Math.Clamp(inside(x + 0.5f, y + 0.5f) + 0.5f, 0, 1) * color.a;
                    if (coverage <= 0) continue;
                    if (coverage >= 1)
                    {
                        // Fully covered by an opaque colour: nothing of what was under shows, so no blending.
                        texture.SetPixel(x, y, color);
                        continue;
                    }
                    var under = Pixel(x, y);
                    float a = coverage + under.a * (1 - coverage);
                    var mixed = a <= 0 ? Color.clear : new Color(
                        (color.r * coverage + under.r * under.a * (1 - coverage)) / a,
                        (color.g * coverage + under.g * under.a * (1 - coverage)) / a,
                        (color.b * coverage + under.b * under.a * (1 - coverage)) / a, a);
                    texture.SetPixel(x, y, mixed);
                }
        }
    }
}
