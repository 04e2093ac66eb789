using System.Numerics;

namespace GamePlay.Game.Data;

/// <summary>One obstacle piece of a level layout: what to instantiate and where, under the obstacle root.</summary>
public sealed record Path2Transform
{
    /// <summary>Asset path of the piece.</summary>
    public string Path = string.Empty;

    /// <summary>Local position under the obstacle root.</summary>
    public Vector3 Pos;

    /// <summary>Local rotation as Euler angles in degrees about x, y and z.</summary>
    public Vector3 Angle;

    /// <summary>Local scale; one on every axis unless the layout says otherwise.</summary>
    public Vector3 Scale = Vector3.One;
}
