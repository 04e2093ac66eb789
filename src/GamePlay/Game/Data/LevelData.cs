using System.Diagnostics.CodeAnalysis;
using System;
using System.Collections.Generic;
using System.Globalization;
using Carom.Engine.Content;
using Carom.Framework.Assets.Resources;
using Carom.Framework.Services.Logging;

namespace GamePlay.Game.Data;

/// <summary>
/// The layout of a hand-placed level: its obstacle pieces in placement order. One asset per model
/// ID, at <see cref="GetSavePath"/> of that ID.
/// </summary>
public sealed class LevelData : DataAsset
{
    /// <summary>The layout's number; no game rule reads it.</summary>
    public int Level;

    /// <summary>The obstacle pieces, in placement order; empty when the asset lists none.</summary>
    // Content reading and copying make this list by reflection: its constructor must stay callable so.
    [DynamicDependency(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor, typeof(List<Path2Transform>))]
    public List<Path2Transform> ObjPathAndTransform = [];

    /// <summary>The content key of the layout with model ID <paramref name="level"/>.</summary>
    public static string GetSavePath(int level) => string.Format(CultureInfo.InvariantCulture, "Assets/Res/Level/{0}.asset", level);

    /// <summary>
    /// The layout with model ID <paramref name="level"/>, loaded synchronously through the default
    /// resource facade; null, with the error logged, when it is missing or cannot be read.
    /// </summary>
    public static LevelData? Get(int level) => Get(level, Res.Default);

    internal static LevelData? Get(int level, IRes res)
    {
        ArgumentNullException.ThrowIfNull(res);
        string path = GetSavePath(level);
        LevelData? layout;
        try
        {
            layout = res.LoadAsset<LevelData>(path);
        }
        catch (ContentException e)
        {
            Log.Error("The level layout \"" + path + "\" cannot be read:", e.Message);
            return null;
        }

        if (layout is null)
        {
            Log.Error("The level layout \"" + path + "\" is missing.");
        }

        return layout;
    }
}
