using System.Diagnostics.CodeAnalysis;
using System;
using System.Collections;
using System.Collections.Generic;
using System.IO;
using System.Reflection;
using Carom.Engine.Content;
using Carom.Engine.Scene;
using Carom.Engine.UI.Layout;
using Carom.Engine.UI.Typography;
using Carom.Framework.Assets.Resources;
using Carom.Framework.Async.Execution;
using Carom.Framework.Async.Result;
using Carom.Framework.Core;
using Carom.Framework.Services.Logging;

namespace Carom.Framework.UI.Core;

/// <summary>
/// The window manager: knows every window class by its <see cref="UIAttribute"/>, opens windows
/// asynchronously by class, stacks them under the root canvas by <see cref="UILevel"/>, keeps
/// the open windows and closes them. A window counts as open from the moment it is asked for,
/// before its asset has loaded. Main thread only.
/// </summary>
public sealed class UIManager : ManagerBase<UIManager, UIAttribute, Type>
{
    /// <summary>The scene object start-up hands over: it carries the root canvas.</summary>
    public const string RootName = "UIRoot";

    private readonly List<View> openedViews = [];
    private readonly Dictionary<Type, View> openedSingleViews = [];
    private readonly Dictionary<string, IProgressResult<float, SceneObject>> preloads = [];
    private IRes? _res;

    /// <summary>The root canvas every window is placed under; null before <see cref="Init"/>.</summary>
    public Canvas? Canvas { get; private set; }

    /// <summary>The open windows in opening order.</summary>
    public IReadOnlyList<View> OpenedViews => openedViews;

    /// <summary>Registers <paramref name="type"/> under itself when it declares a <see cref="UIAttribute"/>; other classes are ignored.</summary>
    public override void CheckType(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (type.GetCustomAttribute<UIAttribute>(inherit: false) is { } attribute)
        {
            ClassDataMap[type] = new ClassData(attribute, type);
        }
    }

    /// <summary>Takes over the canvas of the scene object "UIRoot", keeps it across scene changes and makes the loader for window assets.</summary>
    public override void Init()
    {
        SceneObject root = SceneObject.Find(RootName) ?? throw new InvalidOperationException($"The window manager needs the canvas root object \"{RootName}\".");
        Canvas = root.GetComponent<Canvas>() ?? throw new InvalidOperationException($"The object \"{RootName}\" has no Canvas for the windows.");
        SceneObject.KeepAcrossScenes(root);
        _res = Carom.Framework.Assets.Resources.Res.Create();
    }

    /// <summary>
    /// Opens a window of <paramref name="type"/> showing <paramref name="viewModel"/>. The result
    /// completes with the window once its asset is loaded and attached; its first callback places
    /// and shows the window, before any callback of the caller; the view model is set after the
    /// callbacks. A single class that is already open completes at once with that window.
    /// </summary>
    public IProgressResult<float, View> OpenAsync(Type type, ViewModel? viewModel)
    {
        ArgumentNullException.ThrowIfNull(type);
        var result = new ProgressResult<float, View>();
        string path = PathOf(type);

        // On the result's first list, which completion raises before the typed and progress ones:
        // the window is placed and shown before any caller's callback or await continuation runs,
        // so a caller that moves it (a dialog added to a content view) has the last word.
        ((Carom.Framework.Async.Result.IAsyncResult)result).Callbackable().OnCallback(r =>
        {
            if (r.Exception is null && r.Result is View { Go: { IsDestroyed: false } } shown)
            {
                Sort(shown);
                shown.Show();
            }
        });

        if (openedSingleViews.TryGetValue(type, out View? open))
        {
            result.UpdateProgress(1f);
            result.SetResult(open);
            return result;
        }

        View view = NewView(type);
        Executors.RunOnFrameRoutineNoReturn(LoadRoutine(view, path, viewModel, result));
        openedViews.Add(view);
        if (view.IsSingle)
        {
            openedSingleViews[type] = view;
        }

        return result;
    }

    /// <summary>
    /// Loads the asset of window class <paramref name="type"/> ahead of its opening, then builds,
    /// one per frame, the font atlases its texts ask for at the root canvas's present scale. The
    /// next opening of that class takes the loaded asset and shows the window in the frame it is
    /// asked for, instead of loading over the following frames and building atlases in its first
    /// drawn frame. A second call before that opening does nothing.
    /// </summary>
    public void Preload(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        string path = PathOf(type);
        if (preloads.ContainsKey(path))
        {
            return;
        }

        IRes res = _res ?? throw new InvalidOperationException("The window manager has no loader: Init has not run.");
        IProgressResult<float, SceneObject> load = res.LoadAssetAsync<SceneObject>(path);
        preloads[path] = load;
        load.Callbackable().OnCallback(r =>
        {
            if (r.Exception is null && r.Result is { } template)
            {
                Executors.RunOnFrameRoutineNoReturn(WarmAtlases(template));
            }
        });
    }

    public IProgressResult<float, View> OpenAsync<T>(ViewModel? viewModel)
        where T : View, new() => OpenAsync(typeof(T), viewModel);

    /// <summary>Creates and loads a window without registering it as open, placing it or showing it (a new canvas group is fully visible).</summary>
    public IProgressResult<float, View> CreateView(Type type, ViewModel? vm)
    {
        ArgumentNullException.ThrowIfNull(type);
        var result = new ProgressResult<float, View>();
        string path = PathOf(type);
        View view = NewView(type);
        Executors.RunOnFrameRoutineNoReturn(LoadRoutine(view, path, vm, result));
        return result;
    }

    public IProgressResult<float, View> CreateView<T>(ViewModel? vm)
        where T : View, new() => CreateView(typeof(T), vm);

    /// <summary>The open single window of <paramref name="type"/>, or null; windows of non-single classes are not found this way.</summary>
    public View? Get(Type type) => openedSingleViews.TryGetValue(type, out View? view) ? view : null;

    public T? Get<T>()
        where T : View => Get(typeof(T)) as T;

    /// <summary>
    /// Closes <paramref name="view"/>: a single window by its class, another by its first place
    /// in the open list. A view that is not open is left alone (not disposed).
    /// </summary>
    public void Close(View view)
    {
        ArgumentNullException.ThrowIfNull(view);
        if (view.IsSingle)
        {
            // Only when it is the open one: a single class's sub-view closing itself must not close the window of its class.
            if (openedSingleViews.TryGetValue(view.GetType(), out View? open) && ReferenceEquals(open, view))
            {
                Close(view.GetType());
            }

            return;
        }

        if (openedViews.Remove(view))
        {
            view.Dispose();
        }
    }

    /// <summary>Closes the open single window of <paramref name="type"/>, if any.</summary>
    public void Close(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (openedSingleViews.Remove(type, out View? view))
        {
            openedViews.Remove(view);
            view.Dispose();
        }
    }

    public void Close<T>()
        where T : View => Close(typeof(T));

    /// <summary>Disposes every open window in opening order and forgets them all.</summary>
    public void CloseAll()
    {
        View[] views = [.. openedViews];
        openedViews.Clear();
        openedSingleViews.Clear();
        foreach (View view in views)
        {
            view.Dispose();
        }
    }

    /// <summary>
    /// Puts <paramref name="view"/> under the canvas directly below the lowest-placed open window
    /// of a higher level, or on top when none is open; among equal levels the latest placed is on top.
    /// </summary>
    internal void Sort(View view)
    {
        int index = int.MaxValue;
        View? candidate = null;
        foreach (View w in openedViews)
        {
            if (w.Go is null || w.Go.IsDestroyed || w.UILevel <= view.UILevel)
            {
                continue;
            }

            int position = w.Go.Transform.SiblingIndex;
            if (position < index)
            {
                index = position;
                candidate = w;
            }
        }

        Transform canvas = Canvas?.Transform ?? throw new InvalidOperationException("The window manager has no canvas: Init has not run.");
        Transform self = view.Go!.Transform;
        if (candidate is null)
        {
            self.SetParent(canvas, worldPositionStays: false);
            self.SetAsLastSibling();
            return;
        }

        // A window already under the canvas and below the candidate leaves a gap when it moves:
        // the candidate's position is then one less.
        if (ReferenceEquals(self.Parent, canvas) && self.SiblingIndex < index)
        {
            index--;
        }

        self.SetParent(canvas, worldPositionStays: false);
        self.SiblingIndex = index;
    }

    private string PathOf(Type type) =>
        (GetClassData(type)?.Attribute as UIAttribute)?.Path
        ?? throw new ArgumentException($"{type.Name} is no window class: it has no UIAttribute the window manager knows.", nameof(type));

    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = "Only classes of the program's own modules reach this, and the published executable keeps every class and member of those modules.")]
    private View NewView(Type type)
    {
        if (!typeof(View).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException($"{type.Name} is not a concrete View.", nameof(type));
        }

        var view = (View)(Activator.CreateInstance(type, nonPublic: true) ?? throw new InvalidOperationException($"{type.Name} could not be created."));
        view.Manager = this;
        return view;
    }

    /// <summary>Loads the window's asset, attaches an instance, completes the result, then sets the view model.</summary>
    private IEnumerator LoadRoutine(View view, string path, ViewModel? vm, ProgressResult<float, View> result)
    {
        IRes res = _res ?? throw new InvalidOperationException("The window manager has no loader: Init has not run.");
        // A failed preload is tried again here, so an opening reports its own load's error.
        IProgressResult<float, SceneObject> load = preloads.Remove(path, out IProgressResult<float, SceneObject>? preload) && (!preload.IsDone || preload.Exception is null)
            ? preload
            : res.LoadAssetAsync<SceneObject>(path);
        while (!load.IsDone)
        {
            result.UpdateProgress(load.Progress);
            yield return null;
        }

        SceneObject? template = load.Exception is null ? load.Result : null;
        if (template is null)
        {
            result.UpdateProgress(1f);
            Log.Error("Not found the window path = \"" + path + "\".");
            result.SetException(new FileNotFoundException(path));
            yield break;
        }

        // Closed while it was loading: nothing may appear for a window nobody holds any more.
        if (view.IsDisposed)
        {
            result.UpdateProgress(1f);
            result.SetException(new OperationCanceledException("The window " + view.GetType().Name + " was closed before its asset loaded."));
            yield break;
        }

        SceneObject instance = SceneObject.Instantiate(template);
        view.SetSceneObject(instance);
        instance.Name = template.Name;
        result.UpdateProgress(1f);
        result.SetResult(view);
        view.SetVm(vm);
    }

    /// <summary>
    /// Asks the font for the atlas of each distinct size the template's texts are drawn at, one
    /// new size per frame so no frame pays for several. A text that shrinks to fit is drawn at a
    /// size known only after layout; its largest size is asked for, which it draws at when it fits.
    /// </summary>
    private IEnumerator WarmAtlases(SceneObject template)
    {
        float scale = Canvas?.Scaling.Scale ?? 1f;
        var seen = new HashSet<Texture>();
        foreach (Text text in template.GetComponentsInChildren<Text>(includeInactive: true))
        {
            if (Fonts.Metrics.GetAtlas(text.FontSize * scale) is { } atlas && seen.Add(atlas))
            {
                yield return null;
            }
        }
    }
}
