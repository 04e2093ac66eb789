using System.Globalization;
using Carom.Engine.Platform;
using Carom.Engine.Rendering;
using Carom.Engine.UI.Drawing;
using Carom.Framework.Core;
using Carom.Framework.UI.Component;
using Carom.Framework.UI.Core;
using GamePlay.Game.Controller;
using GamePlay.Game.Effects;
using GamePlay.Game.Limits;
using GamePlay.Game.Player;
using GamePlay.Game.State;
using Timer = Carom.Framework.Async.Execution.Timer;

namespace GamePlay.Game.UI;

/// <summary>
/// The end of a level: won (gold background, crown, "Level{0} Completed", "Goto Level{0}") or
/// lost (dark background, "Level{0} Failed", "Restart Level{0}"). Its button goes on to the next
/// level after a win and restarts the level with its saved hit points after a loss; without a
/// press the next level starts after <see cref="AutoAdvanceSeconds"/>, won or lost. The next
/// level is built exactly once either way.
/// </summary>
[UI("Assets/Res/UI/Window_Settle.prefab")]
public sealed class Window_Settle : View
{
    /// <summary>How long the window waits for its button before it goes on to the next level.</summary>
    public const float AutoAdvanceSeconds = 2f;

    /// <summary>The background picture of a won level.</summary>
    public const string VictoryBg = "Assets/Res/NeedLoadArt/ZhuangShiDi.png";

    /// <summary>The background picture of a lost level.</summary>
    public const string DefeatBg = "Assets/Res/NeedLoadArt/ZhuangShiDiHei.png";

    /// <summary>The decorative light behind the crown.</summary>
    public const string RaysPath = "Rays";

    private static readonly Color GoOnColor = GamePalette.Green;
    private static readonly Color RetryColor = GamePalette.Cyan;

    [TransformPath("Bg")]
    private CustomImage? Bg;

    [TransformPath("ImgHuangGuan")]
    private CustomImage? ImgHuangGuan;

    [TransformPath("TxtSettle")]
    private CustomText? TxtSettle;

    [TransformPath("TxtTip")]
    private CustomText? TxtTip;

    [TransformPath("BtnContinue")]
    private CustomButton? BtnContinue;

    private Window_SettleVM? vm;
    private GameContext? context;
    private bool hasBtnContinue;
    private Timer? autoAdvance;

    /// <summary>The title and the button's tip for level <paramref name="level"/>, won or lost.</summary>
    public static (string Title, string Tip) Texts(bool isVictory, int level) => isVictory
        ? (Format("Level{0} Completed", level), Format("Goto Level{0}", level))
        : (Format("Level{0} Failed", level), Format("Restart Level{0}", level));

    protected override void Start()
    {
        // The end of a level is a natural moment for a player to stop: its result goes to disk now.
        UserManager.Ins.Save();
        context = Context.GetContext<GameContext>();
        autoAdvance = Timer.Register(AutoAdvanceSeconds, () =>
        {
            if (hasBtnContinue)
            {
                return;
            }

            hasBtnContinue = true;
            Close();
            StartLevel(AdvanceLevel(), true);
        });
    }

    protected override void OnVmChange()
    {
        vm = ViewModel as Window_SettleVM;
        if (vm is null)
        {
            return;
        }

        Binding.BindData(vm.IsVictory, OnVictory);
        GameSounds.Settle(vm.IsVictory.Value);
        if (BtnContinue is not null)
        {
            Binding.BindCommand(BtnContinue, OnContinue);
        }

        if (context is not null)
        {
            context.GameState.Value = GameState.Pause;
        }

        if (UserManager.Ins.OpenShake.Value)
        {
            Vibration.Vibrate(0.15f);
        }
    }

    protected override void OnClose()
    {
        // Closed by anyone else (a level jump, closing every window): the pending advance must not
        // start a level on its own two seconds later.
        autoAdvance?.Cancel();
        base.OnClose();
    }

    private static string Format(string format, int level) => string.Format(CultureInfo.InvariantCulture, format, level);

    private void StartLevel(int level, bool isNewLevel) => context?.Get<GameCtrl>()?.LevelInit(level, isNewLevel);

    private void OnVictory(bool isVictory)
    {
        if (Bg is not null)
        {
            Sprite? picture = Carom.Framework.Assets.Resources.Res.Default.LoadAsset<Sprite>(isVictory ? VictoryBg : DefeatBg);
            if (picture is not null)
            {
                Bg.Sprite = picture;
            }
        }

        ImgHuangGuan?.SceneObject.SetActive(isVictory);

        // A won level bursts round its crown.
        if (isVictory && ImgHuangGuan is not null)
        {
            LevelBurst.Play(ImgHuangGuan.RectTransform.WorldRect.Center);
        }

        // The light behind the crown belongs to a win; a retry gets the cool button colour.
        Go?.Transform.Find(RaysPath)?.SceneObject.SetActive(isVictory);
        if (BtnContinue?.SceneObject.GetComponent<Image>() is { } face)
        {
            face.Color = isVictory ? GoOnColor : RetryColor;
        }
        (string title, string tip) = Texts(isVictory, UserManager.Ins.GameLevel.Value);
        if (TxtSettle is not null)
        {
            TxtSettle.Value = title;
        }

        if (TxtTip is not null)
        {
            TxtTip.Value = tip;
        }
    }

    /// <summary>Makes the next level the player's level (held at the last one, never wrapping round) and returns it.</summary>
    private static int AdvanceLevel() => UserManager.Ins.GameLevel.Value = GameLimits.NextLevel(UserManager.Ins.GameLevel.Value);

    private void OnContinue()
    {
        if (hasBtnContinue)
        {
            return;
        }

        hasBtnContinue = true;
        bool won = vm?.IsVictory.Value ?? false;
        Close();
        if (won)
        {
            StartLevel(AdvanceLevel(), true);
        }
        else
        {
            StartLevel(UserManager.Ins.GameLevel.Value, false);
        }
    }
}
