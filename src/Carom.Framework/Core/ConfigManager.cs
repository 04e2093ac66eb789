using System.Diagnostics.CodeAnalysis;
using System;
using System.Collections;
using System.Reflection;
using Carom.Engine.Content;
using Carom.Engine.Platform;
using Carom.Framework.Assets.Resources;
using Carom.Framework.Async.Execution;
using Carom.Framework.Async.Result;
using Carom.Framework.Services.Logging;
using IAsyncResult = Carom.Framework.Async.Result.IAsyncResult;

namespace Carom.Framework.Core;

/// <summary>
/// Loads every configuration table at start-up: the JSON text at each table's path goes through
/// the default resource object to the class's static "Load". <see cref="Loaded"/> turns true one
/// frame after the last table finished, whether they all succeeded or not, and never turns back;
/// when a table could not be loaded, the program then stops with one line naming its file
/// (<see cref="FatalError"/>).
/// </summary>
public sealed class ConfigManager : ManagerBase<ConfigManager, ConfigAttribute, string>
{
    private const BindingFlags LoadFlags = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;

    private readonly object?[] @params = new object?[1];
    private Action[] loadedCb = [];
    private MulAsyncResult? asyncResult;
    private string? failure;
    private Func<string, string>? customLoadPath;

    /// <summary>Rewrites a table's path before it is loaded; unset by default and in every new engine runtime.</summary>
    public static Func<string, string>? CustomLoadPath
    {
        get => Ins.customLoadPath;
        set => Ins.customLoadPath = value;
    }

    /// <summary>True from one frame after every table finished loading.</summary>
    public bool Loaded { get; private set; }

    /// <summary>The combined result of all table loads that <see cref="Start"/> began.</summary>
    public IAsyncResult? LoadAsync => asyncResult;

    /// <summary>Raised once, just before <see cref="Loaded"/> turns true.</summary>
    public event Action LoadedCb
    {
        add => Observable.ListenerArray.Add(ref loadedCb, value);
        remove => Observable.ListenerArray.RemoveLast(ref loadedCb, value);
    }

    public override void Start()
    {
        asyncResult = new MulAsyncResult();
        foreach (ClassData data in GetAllClassDatas())
        {
            string path = PathOf(data);
            MethodInfo load = LoadMethod(data.Type);
            IProgressResult<float, TextAsset> text = Res.Default.LoadAssetAsync<TextAsset>(path);
            text.Callbackable().OnCallback(r =>
            {
                lock (@params)
                {
                    try
                    {
                        @params[0] = (r.Result ?? throw new InvalidOperationException($"the table of {data.Type.Name} is missing ({r.Exception?.Message ?? "no such text asset"}).")).Text;
                        CallLoad(load, data.Type);
                    }
                    catch (Exception e)
                    {
                        failure ??= FatalError.Describe(path, e);
                    }
                }
            });
            asyncResult.AddAsyncResult(text);
        }

        asyncResult.Callbackable().OnCallback(_ => Timer.RegisterFrame(() =>
        {
            foreach (Action callback in loadedCb)
            {
                callback();
            }

            Loaded = true;

            // The program does not run on tables it could not read: it stops with the first
            // failure (the file and, for a damaged text, its line) instead of running without a game.
            if (failure is { } first)
            {
                FatalError.Report(first);
            }
        }));
    }

    /// <summary>Registers one more table class and loads it; completes when its "Load" has run (or at once when it is no table).</summary>
    public IAsyncResult AddConfig(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        CheckType(type);
        ClassData? data = GetClassData(type);
        if (data is null)
        {
            return AsyncResult.Void();
        }

        return Executors.RunOnFrameRoutine(promise => AddConfigRoutine(data, promise));
    }

    private static string PathOf(ClassData data)
    {
        string path = ((ConfigAttribute)data.Attribute).Path;
        return CustomLoadPath is { } rewrite ? rewrite(path) : path;
    }

    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "Only classes of the program's own modules reach this, and the published executable keeps every class and member of those modules.")]
    private static MethodInfo LoadMethod(Type type) =>
        type.GetMethod("Load", LoadFlags, [typeof(string)])
        ?? throw new InvalidOperationException($"The table class {type.Name} has no static Load(string).");

    private void CallLoad(MethodInfo load, Type type)
    {
        try
        {
            load.Invoke(null, @params);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            Log.Error("加载", type, "出错");
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
        }
    }

    private IEnumerator AddConfigRoutine(ClassData data, IPromise promise)
    {
        string path = PathOf(data);
        MethodInfo load = LoadMethod(data.Type);
        IProgressResult<float, TextAsset> text = Res.Default.LoadAssetAsync<TextAsset>(path);
        yield return text.WaitForDone();
        @params[0] = (text.Result ?? throw new InvalidOperationException($"The table \"{path}\" of {data.Type.Name} is missing.")).Text;
        CallLoad(load, data.Type);
        promise.SetResult(null);
    }
}
