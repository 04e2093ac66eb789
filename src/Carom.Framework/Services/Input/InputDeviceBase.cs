namespace Carom.Framework.Services.Input;

/// <summary>
/// Maps the axis names to one operation each; a subclass says when it can be used and what each
/// axis reads. Unknown names give 0.
/// </summary>
public abstract class InputDeviceBase : IInputDevice
{
    /// <summary>The axis operation whose <see cref="InputAxisType"/> name equals <paramref name="name"/> exactly; 0 for any other name.</summary>
    public virtual float GetAxis(string name) => name switch
    {
        InputAxisType.MouseX => MouseX(),
        InputAxisType.MouseY => MouseY(),
        InputAxisType.MouseScrollWheel => MouseScrollWheel(),
        InputAxisType.Horizontal => Horizontal(),
        InputAxisType.HorizontalConst => HorizontalConst(),
        InputAxisType.Vertical => Vertical(),
        InputAxisType.VerticalConst => VerticalConst(),
        _ => 0f,
    };

    public abstract bool CanUse();

    /// <summary>Does nothing unless a subclass keeps per-frame state.</summary>
    public virtual void Update()
    {
    }

    public abstract float MouseX();

    public abstract float MouseY();

    public abstract float MouseScrollWheel();

    public abstract float Horizontal();

    public abstract float HorizontalConst();

    public abstract float Vertical();

    public abstract float VerticalConst();
}
