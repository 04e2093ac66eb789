using System;
using System.Collections;
using System.IO;
using System.Numerics;
using System.Threading.Tasks;
using Carom.Engine.Loop;
using Carom.Engine.Scene;
using Carom.Engine.UI.Layout;
using Carom.Framework.Async.Execution;
using Carom.Framework.Async.Result;
using Carom.Framework.Async.Tasks;
using Carom.Framework.UI.Core;

namespace Carom.Framework.UI.Component;

/// <summary>
/// A short text shown in the shared toast area for a while, then gone; with <c>fly</c> it first
/// rises 500 units over one second while fading out. Toasts are not queued: each one adds its own
/// view to the area at once, the area's layout stacks them, and each runs its own timer on scaled
/// game time. Main thread only.
/// </summary>
public sealed class Toast
{
    /// <summary>How long a flying toast rises and fades, in seconds.</summary>
    public const float FlyTime = 1.0f;

    /// <summary>How far a flying toast rises, in world (canvas) units.</summary>
    public const float FlyDis = 500.0f;

    private readonly float duration;
    private readonly string text;
    private readonly ToastView view;
    private readonly Action? callback;
    private readonly bool autoHide;
    private readonly int fontSize;
    private readonly bool fly;
    private CanvasGroup? canvasGroup;
    private bool callbackRan;

    private Toast(ToastView view, string text, int fontSize, float duration, bool fly, Action? callback, bool autoHide)
    {
        this.view = view;
        this.text = text;
        this.fontSize = fontSize;
        this.duration = duration;
        this.fly = fly;
        this.callback = callback;
        this.autoHide = autoHide;
    }

    /// <summary>The toast's view.</summary>
    public ToastView View => view;

    /// <summary>The shared area, while one is open.</summary>
    internal static ToastContent? Area => SharedArea.Current.Content is { } content && IsAlive(content) ? content : null;

    /// <summary>
    /// Shows <paramref name="text"/> at <paramref name="fontSize"/> for <paramref name="duration"/>
    /// seconds of game time, then removes it (rising and fading first when <paramref name="fly"/>)
    /// and runs <paramref name="callback"/>, whose errors are swallowed. Opens the shared area
    /// first when none is open. The task completes with the loading result of the toast's view,
    /// before the toast is necessarily visible; a view that cannot be loaded is logged and nothing
    /// shows.
    /// </summary>
    public static async Task<IProgressResult<float, View>> Show(string text, int fontSize = 44, float duration = 2f, bool fly = true, Action? callback = null)
    {
        ArgumentNullException.ThrowIfNull(text);
        // The running game's area; a new engine runtime opens its own.
        SharedArea area = SharedArea.Current;
        if (!IsAlive(area.Content))
        {
            // A second toast asked for while the area still loads waits for that same area.
            if (area.Opening is not { IsDone: false })
            {
                area.Opening = GetUIViewLocator().OpenAsync<ToastContent>(null);
            }

            IAsyncResult<View> opening = area.Opening;
            area.Content = (ToastContent)await opening;
        }

        IProgressResult<float, View> loading = area.Content!.AddSubView<ToastView>(null);
        loading.Callbackable().OnCallback(r =>
        {
            if (r.Exception is null && r.Result is ToastView toastView)
            {
                new Toast(toastView, text, fontSize, duration, fly, callback, autoHide: true).Show();
                return;
            }

            // Thrown into the result's callback list, which logs it.
            throw new FileNotFoundException("Not found the \"ToastView\".", r.Exception);
        });
        return loading;
    }

    /// <summary>The window manager the toasts open through.</summary>
    public static UIManager GetUIViewLocator() => UIManager.Ins;

    /// <summary>
    /// Removes the toast now: disposes its view (which leaves the area's sub-views and destroys
    /// its scene object) and runs the callback once, swallowing its errors.
    /// </summary>
    public void Cancel()
    {
        if (!view.IsDisposed)
        {
            // Disposing closes the view, whose close runs the callback (see Show).
            view.Dispose();
        }

        RunCallback();
    }

    private void RunCallback()
    {
        if (callbackRan)
        {
            return;
        }

        callbackRan = true;
        try
        {
            callback?.Invoke();
        }
        catch (Exception)
        {
            // The toast is gone either way; a failing callback must not stop the frame loop.
        }
    }

    private void Show()
    {
        // The area may close while the toast shows; the toast is gone then and says so.
        view.Closed += RunCallback;
        canvasGroup = view.Go?.GetComponent<CanvasGroup>();
        view.Show();
        if (view.Text is { } label)
        {
            label.Value = text;
            label.FontSize = fontSize;
        }

        if (autoHide)
        {
            Executors.RunOnFrameRoutineNoReturn(DismissRoutine());
        }
    }

    private IEnumerator DismissRoutine()
    {
        yield return new WaitForSeconds(duration);
        if (view.Go is not { IsDestroyed: false } go)
        {
            yield break;
        }

        Transform transform = go.Transform;
        float startY = transform.Position.Y;

        // Out of the layout, so the toasts still shown close the gap at once.
        if (view.LayoutElement is { } element)
        {
            element.IgnoreLayout = true;
        }

        if (!fly)
        {
            Cancel();
            yield break;
        }

        float t = 0f;
        while (t < FlyTime)
        {
            t += Time.DeltaTime;
            if (go.IsDestroyed)
            {
                yield break;
            }

            if (canvasGroup is not null)
            {
                canvasGroup.Alpha = MathF.Max(0f, 1f - t);
            }

            Vector3 position = transform.Position;
            transform.Position = new Vector3(position.X, startY + (t * FlyDis), position.Z);
            yield return null;
        }

        Cancel();
    }

    private static bool IsAlive(View? area) =>
        area is { IsDisposed: false, Go: { IsDestroyed: false, IsMarkedForDestroy: false } };

    // The toast area of one engine runtime, and its opening while it loads.
    private sealed class SharedArea
    {
        public ToastContent? Content;

        public IProgressResult<float, View>? Opening;

        public static SharedArea Current => EngineRuntime.Services.Get<SharedArea>();
    }
}
