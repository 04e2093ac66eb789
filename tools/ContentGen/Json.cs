/*
 * Builds the JsonObject trees that the generator saves as prefabs and assets. Small pieces nest
 * upwards: vectors and colours go into transforms and renderers, and those go with child objects
 * into a named object. Optional parts left at their default are omitted from the result. A
 * JsonNode can have one parent, so nodes passed in must be new, not taken from another tree.
 */
using System;
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Carom.Engine.Rendering;

namespace ContentGen;

/// <summary>Small builders for the JSON of prefabs, scenes and data assets.</summary>
internal static class Json
{
    public static JsonArray Vec(Vector3 v) => [Round(v.X), Round(v.Y), Round(v.Z)];

    public static JsonArray Vec(float x, float y, float z) => Vec(new Vector3(x, y, z));

    public static string Hex(Color c) => c.ToHex();

    /// <summary>
    /// A null, zero rotation or unit scale is left out, so Transform(p, null, Vector3.One) holds a
    /// position and nothing else.
    /// </summary>
    public static JsonObject Transform(Vector3 position, Vector3? rotation = null, Vector3? scale = null)
    {
        var t = new JsonObject { ["position"] = Vec(position) };
        if (rotation is { } r && r != Vector3.Zero)
        {
            t["rotation"] = Vec(r);
        }

        if (scale is { } s && s != Vector3.One)
        {
            t["scale"] = Vec(s);
        }

        return t;
    }

    public static JsonObject Object(string name, JsonObject? transform = null, JsonArray? components = null, JsonArray? children = null, string? layer = null, bool active = true)
    {
        var o = new JsonObject { ["name"] = name };
        if (!active)
        {
            o["active"] = false;
        }

        if (layer is not null)
        {
            o["layer"] = layer;
        }

        if (transform is not null)
        {
            o["transform"] = transform;
        }

        if (components is not null && components.Count > 0)
        {
            o["components"] = components;
        }

        if (children is not null && children.Count > 0)
        {
            o["children"] = children;
        }

        return o;
    }

    public static JsonObject Component(string type, JsonObject? fields = null)
    {
        var c = new JsonObject { ["type"] = type };
        if (fields is not null)
        {
            c["fields"] = fields;
        }

        return c;
    }

    public static JsonObject Renderer(string mesh, Color color, Color emission, bool shadows = true) => Component("MeshRenderer", new JsonObject
    {
        ["Mesh"] = mesh,
        ["CastShadows"] = shadows,
        ["SharedMaterial"] = new JsonObject { ["Color"] = Hex(color), ["EmissionColor"] = Hex(emission) },
    });

    /// <summary>
    /// Widening a float to double exposes its binary error: 2.6f becomes about 2.6000000238.
    /// Rounding to four places writes 2.6 instead.
    /// </summary>
    private static double Round(float v) => Math.Round(v, 4);

    public static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
