using System.Globalization;
using Carom.Framework.Core;
using Carom.Framework.UI.Component;
using Carom.Framework.UI.Core;
using Timer = Carom.Framework.Async.Execution.Timer;

namespace GamePlay.Game.UI;

/// <summary>
/// The loading window over the main scene's entry: a bar and a "42.0%" label following its view
/// model; it closes itself one frame after the view model reports the end of loading.
/// </summary>
[UI("Assets/Res/UI/Window_Loading.prefab")]
public sealed class Window_Loading : View
{
    [TransformPath("ProgressBg/LoadingProgress")]
    private FillSlicedImage? LoadingProgress;

    [TransformPath("ProgressBg/TxtProgress")]
    private CustomRichText? TxtProgress;

    [TransformPath("Hint")]
    private Carom.Engine.UI.Typography.Text? Hint;

    private Window_LoadingVM? vm;
    private bool hasFinish;

    public override UILevel UILevel => UILevel.FullScreen;

    /// <summary>The loading tip: how to speed the balls up with what this device has (a mouse and keys on the desktop, a finger on a phone).</summary>
    public static string HintText(bool desktop) =>
        desktop ? "Hold the mouse button or Space to speed the balls up" : "Hold the screen to speed the balls up";

    /// <summary>The text the label shows for <paramref name="progress"/> in 0..1: "{0:.0}%" of the percentage.</summary>
    public static string ProgressText(float progress) => string.Format(CultureInfo.InvariantCulture, "{0:.0}%", progress * 100f);

    protected override void OnVmChange()
    {
        if (Hint is not null)
        {
            Hint.Value = HintText(FApplication.IsPC || FApplication.IsEditor);
        }

        vm = ViewModel as Window_LoadingVM;
        if (vm is null)
        {
            return;
        }

        Binding.BindData(vm.LoadProgress, vm.LoadFinish, OnProgress);
    }

    private void OnProgress(float progress, bool finished)
    {
        if (finished)
        {
            if (!hasFinish)
            {
                hasFinish = true;
                Timer.RegisterFrame(Close);
            }

            return;
        }

        // Before the first report the bar stays empty rather than showing a negative share.
        float shown = progress < 0f ? 0f : progress;
        if (LoadingProgress is not null)
        {
            LoadingProgress.FillAmount = shown;
        }

        if (TxtProgress is not null)
        {
            string detail = vm?.Detail.Value ?? string.Empty;
            TxtProgress.Value = detail.Length == 0 ? ProgressText(shown) : ProgressText(shown) + "  " + detail;
        }
    }
}
