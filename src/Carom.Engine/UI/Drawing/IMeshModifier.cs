namespace Carom.Engine.UI.Drawing;

/// <summary>
/// A component beside a graphic that changes the graphic's mesh after it is built (mirroring,
/// outlines, effects). It runs on every rebuild; call the graphic's
/// <see cref="Graphic.SetVerticesDirty"/> when the modifier's own settings change.
/// </summary>
public interface IMeshModifier
{
    void ModifyMesh(UIMesh mesh);
}
