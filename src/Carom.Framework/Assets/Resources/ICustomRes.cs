namespace Carom.Framework.Assets.Resources;

/// <summary>An object (a window view) that loads through a resource object of its own.</summary>
public interface ICustomRes
{
    IRes GetRes();
}
