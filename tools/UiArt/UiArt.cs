#:project ../../src/Carom.Engine/Carom.Engine.csproj

// Draws the interface pictures the widget gallery uses and writes them as PNG files under
// content/Assets/UiGallery/Art, and those of the framework's own windows (dialog, toast) under
// content/Assets/Framework/Runtime/UI/Res/Art. Run from the repository root:
// dotnet run tools/UiArt/UiArt.cs
// Shapes are computed per pixel with a one-pixel antialiased edge, in white where the widgets
// tint them, so one picture serves every colour.
using System;
using System.IO;
using Carom.Engine.Content;

string root = args.Length > 0 ? args[0] : Directory.GetCurrentDirectory();
string dir = Path.Combine(root, "content", "Assets", "UiGallery", "Art");
Directory.CreateDirectory(dir);

Write("RoundedRect.png", 96, 96, (x, y) => Coverage(RoundedBox(x, y, 96, 96, 32f)), 255, 255, 255);
Write("RoundedFrame.png", 96, 96, (x, y) => Coverage(MathF.Abs(RoundedBox(x, y, 96, 96, 32f) + 3f) - 3f), 255, 255, 255);
Write("Bar.png", 256, 44, (x, y) => Coverage(RoundedBox(x, y, 256, 44, 21f)), 255, 255, 255);
Write("Circle.png", 128, 128, (x, y) => Coverage(Circle(x, y, 64f, 64f, 62f)), 255, 255, 255);
Write("Check.png", 96, 96, (x, y) => Coverage(Check(x, y)), 255, 255, 255);
Write("Chevron.png", 64, 64, (x, y) => Coverage(Chevron(x, y)), 255, 255, 255);
WriteCoin("Coin.png", 160);
WriteGradient("Gradient.png", 256, 64);

// The framework's windows: a rounded panel and its soft shadow, white for tinting.
dir = Path.Combine(root, "content", "Assets", "Framework", "Runtime", "UI", "Res", "Art");
Directory.CreateDirectory(dir);
Write("Panel.png", 128, 128, (x, y) => Coverage(RoundedBox(x, y, 128, 128, 44f)), 255, 255, 255);
Write("Frame.png", 128, 128, (x, y) => Coverage(MathF.Abs(RoundedBox(x, y, 128, 128, 44f) + 2f) - 2f), 255, 255, 255);
Write("Shadow.png", 160, 160, (x, y) => Soft(RoundedBox(x, y, 160, 160, 64f) + 22f, 22f), 0, 0, 0);

Console.WriteLine("ui art written to " + dir + " and the gallery's art folder");

void Write(string name, int w, int h, Func<float, float, float> alpha, byte r, byte g, byte b)
{
    byte[] rgba = new byte[w * h * 4];
    for (int y = 0; y < h; y++)
    {
        for (int x = 0; x < w; x++)
        {
            int i = ((y * w) + x) * 4;
            rgba[i] = r;
            rgba[i + 1] = g;
            rgba[i + 2] = b;
            rgba[i + 3] = (byte)Math.Clamp((int)MathF.Round(alpha(x + 0.5f, y + 0.5f) * 255f), 0, 255);
        }
    }

    File.WriteAllBytes(Path.Combine(dir, name), PngCodec.Encode(w, h, rgba));
}

void WriteCoin(string name, int size)
{
    byte[] rgba = new byte[size * size * 4];
    float c = size / 2f;
    for (int y = 0; y < size; y++)
    {
        for (int x = 0; x < size; x++)
        {
            float px = x + 0.5f, py = y + 0.5f;
            float d = MathF.Sqrt(((px - c) * (px - c)) + ((py - c) * (py - c)));
            float outer = Coverage(d - (c - 3f));
            float ring = Coverage(MathF.Abs(d - (c * 0.72f)) - 3f);
            // Gold body, lighter towards the top-left, with a darker inner ring and a "$"-like bar.
            float light = Math.Clamp(1.15f - (((px + py) / size) * 0.35f), 0.75f, 1.15f);
            float r = 255f * MathF.Min(1f, light), g = 200f * light, b = 61f * light;
            float bar = Coverage(MathF.Max(MathF.Abs(px - c) - (size * 0.06f), MathF.Abs(py - c) - (size * 0.22f)));
            float dark = MathF.Max(ring, bar) * 0.45f;
            int i = ((y * size) + x) * 4;
            rgba[i] = (byte)Math.Clamp(r * (1f - dark), 0f, 255f);
            rgba[i + 1] = (byte)Math.Clamp(g * (1f - dark), 0f, 255f);
            rgba[i + 2] = (byte)Math.Clamp(b * (1f - dark), 0f, 255f);
            rgba[i + 3] = (byte)(outer * 255f);
        }
    }

    File.WriteAllBytes(Path.Combine(dir, name), PngCodec.Encode(size, size, rgba));
}

void WriteGradient(string name, int w, int h)
{
    byte[] rgba = new byte[w * h * 4];
    for (int y = 0; y < h; y++)
    {
        for (int x = 0; x < w; x++)
        {
            float t = x / (float)(w - 1);
            int i = ((y * w) + x) * 4;
            // Cyan #38D6FF to green #3DDC84.
            rgba[i] = (byte)(0x38 + ((0x3D - 0x38) * t));
            rgba[i + 1] = (byte)(0xD6 + ((0xDC - 0xD6) * t));
            rgba[i + 2] = (byte)(0xFF + ((0x84 - 0xFF) * t));
            rgba[i + 3] = 255;
        }
    }

    File.WriteAllBytes(Path.Combine(dir, name), PngCodec.Encode(w, h, rgba));
}

// Signed distances: negative inside, positive outside, in pixels.
static float RoundedBox(float x, float y, float w, float h, float radius)
{
    float qx = MathF.Abs(x - (w / 2f)) - ((w / 2f) - radius - 1f);
    float qy = MathF.Abs(y - (h / 2f)) - ((h / 2f) - radius - 1f);
    float outside = MathF.Sqrt((MathF.Max(qx, 0f) * MathF.Max(qx, 0f)) + (MathF.Max(qy, 0f) * MathF.Max(qy, 0f)));
    return outside + MathF.Min(MathF.Max(qx, qy), 0f) - radius;
}

static float Circle(float x, float y, float cx, float cy, float r) => MathF.Sqrt(((x - cx) * (x - cx)) + ((y - cy) * (y - cy))) - r;

static float Segment(float x, float y, float ax, float ay, float bx, float by)
{
    float pax = x - ax, pay = y - ay, bax = bx - ax, bay = by - ay;
    float h = Math.Clamp(((pax * bax) + (pay * bay)) / ((bax * bax) + (bay * bay)), 0f, 1f);
    float dx = pax - (bax * h), dy = pay - (bay * h);
    return MathF.Sqrt((dx * dx) + (dy * dy));
}

static float Check(float x, float y) => MathF.Min(Segment(x, y, 20f, 50f, 40f, 70f), Segment(x, y, 40f, 70f, 76f, 28f)) - 8f;

static float Chevron(float x, float y) => MathF.Min(Segment(x, y, 16f, 24f, 32f, 40f), Segment(x, y, 32f, 40f, 48f, 24f)) - 5f;

// A smooth fall-off from full inside to nothing at `width` pixels outside the edge.
static float Soft(float distance, float width)
{
    float t = Math.Clamp(distance / width, 0f, 1f);
    return (1f - t) * (1f - t) * 0.55f;
}

static float Coverage(float distance) => Math.Clamp(0.5f - distance, 0f, 1f);
