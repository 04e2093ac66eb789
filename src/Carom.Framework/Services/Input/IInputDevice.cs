namespace Carom.Framework.Services.Input;

/// <summary>A source of the named input axes: touch, or mouse and keyboard.</summary>
public interface IInputDevice
{
    /// <summary>Whether the device works on the running platform.</summary>
    bool CanUse();

    /// <summary>The value of the axis named <paramref name="name"/> (an <see cref="InputAxisType"/> constant); 0 for any other name.</summary>
    float GetAxis(string name);

    /// <summary>Called once per frame while the device is the current one.</summary>
    void Update();
}
