using System;
using System.Threading.Tasks;
using Carom.Engine.Scene;
using Carom.Framework.Assets.Resources;
using Carom.Framework.Async.Execution;
using Carom.Framework.Async.Tasks;
using Carom.Framework.Core;
using Carom.Framework.Services.Logging;

namespace GamePlay.Game.State;

/// <summary>
/// The main scene, the game's one playable domain. Entering it registers a fresh
/// <see cref="GameContext"/>, covers the screen with the loading window for
/// <see cref="LoadingSeconds"/>, instantiates the game root while the loading window is up, and
/// opens the main window when the wait is over. Main thread only.
/// </summary>
[Domain((int)DomainEnum.MainScene)]
public sealed class MainSceneDomain : IDomain
{
    /// <summary>The content key of the game root, the object that carries the game controller.</summary>
    public const string GameRootPath = "Assets/Res/Map/GameRoot.prefab";

    /// <summary>How long the loading window stays up.</summary>
    public const float LoadingSeconds = 1.5f;

    /// <summary>The domain's tag, given by the domain manager.</summary>
    public int Name { get; set; } = (int)DomainEnum.MainScene;

    /// <summary>True once an entry has finished, false again after exit.</summary>
    public bool IsLoad { get; private set; }

    /// <summary>Starts the entry and returns at once; <paramref name="data"/> is ignored.</summary>
    public void BeginEnter(object? data) => _ = EnterAsync();

    /// <summary>Unregisters the game context. The game root and the windows stay.</summary>
    public void BeginExit()
    {
        Context.RemoveContext<GameContext>();
        IsLoad = false;
    }

    private async Task EnterAsync()
    {
        try
        {
            // With a content server, the content update runs behind the loading window too.
            ContentUpdate wait = ContentUpdate.Start(Res.Default, Timer.WaitAsync(LoadingSeconds));
            var context = new GameContext();
            Context.AddContext(context);
            IGameWindows windows = GameWindows.Current;
            await windows.OpenLoading(wait);

            context.GameState.Value = GameState.Pause;
            wait.Callbackable().OnCallback(r =>
            {
                if (r.Exception is not null)
                {
                    windows.CloseLoading();
                    return;
                }

                windows.OpenMain();
            });

            // Made while the loading window still covers the screen, from the updated content:
            // the controller builds the level behind it.
            await wait.UpdateFinished;
            if (wait.UpdateError is not null)
            {
                windows.ShowToast("Content update failed: playing the content on this machine");
            }

            // From the updated content too; the rest of the wait covers its load and its fonts.
            windows.PrepareMain();
            SceneObject root = Res.Default.Instantiate(GameRootPath, null, false)
                ?? throw new InvalidOperationException("The game root \"" + GameRootPath + "\" could not be instantiated.");
            context.GameRoot.Value = root.Transform;
            IsLoad = true;
        }
        catch (Exception e)
        {
            // Nothing retries: the entry ends here with IsLoad false.
            Log.Error("Entering the main scene failed:", e.Message);
        }
    }
}
