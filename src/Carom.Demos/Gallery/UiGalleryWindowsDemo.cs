using System;
using System.Globalization;
using Carom.Engine.Scene;
using Carom.Engine.UI.Typography;
using Carom.Engine.UI.Widgets;
using Carom.Framework.Assets.Patch;
using Carom.Framework.Assets.Resources;
using Carom.Framework.Observable;
using Carom.Framework.UI.Bind;
using Carom.Framework.UI.Component;
using Carom.Framework.UI.Core;
using GamePlay.Game.State;

namespace Carom.Demos.Gallery;

/// <summary>
/// The gallery's second page: a view list bound to an observable list (add and remove rows), a
/// recycled list of ten thousand rows, and buttons that open the framework's alert dialog and a
/// toast through the window manager, which takes over the scene's "UIRoot" canvas. With the
/// environment variable CAROM_GALLERY_SHOW set to "lists" the gallery starts on this page, and
/// set to "windows" also with a dialog and a toast open, for screenshots.
/// </summary>
public sealed class UiGalleryWindowsDemo : Behaviour
{
    /// <summary>The environment variable that opens this page and its windows at start.</summary>
    public const string ShowVariable = "CAROM_GALLERY_SHOW";

    public SceneObject? PageOne;
    public SceneObject? PageTwo;
    public Button? ToPageTwo;
    public Button? ToPageOne;
    public Transform? BoundContent;
    public Button? AddRow;
    public Button? RemoveRow;
    public Text? BoundLabel;
    public LoopScrollRect? LoopList;
    public Text? LoopLabel;
    public Button? DialogButton;
    public Button? ToastButton;
    public int LoopCount = 10_000;

    private readonly ObservableList<GalleryRowVm> rows = [];
    private readonly ObservableList<GalleryRowVm> manyRows = [];
    private UIBindFactory? binding;
    private int added;
    private int toasts;

    protected override void Start()
    {
        // The gallery shows the game's widgets in the game's colours, named as its start-up names them.
        GamePalette.Register();

        // The window manager loads the framework's windows through the package, like the game does.
        Res.DefaultResType = typeof(PatchRes);
        UIManager ui = UIManager.Ins;
        ui.CheckType(typeof(AlertDialogView));
        ui.CheckType(typeof(ToastView));
        ui.CheckType(typeof(ToastContent));
        ui.Init();

        binding = new UIBindFactory(this);
        for (int i = 0; i < 3; i++)
        {
            AddOne();
        }

        for (int i = 1; i <= LoopCount; i++)
        {
            manyRows.Add(new GalleryRowVm("Row " + i.ToString("N0", CultureInfo.InvariantCulture), "<color=green>+" + (i * 7 % 1000).ToString(CultureInfo.InvariantCulture) + "</color>"));
        }

        if (BoundContent is not null)
        {
            binding.BindViewList<GalleryRowVm, GalleryRowView>(rows, BoundContent);
        }

        if (LoopList is not null)
        {
            binding.BindViewList<GalleryRowVm, GalleryRowView>(manyRows, LoopList);
        }

        ToPageTwo?.OnClick.AddListener(() => ShowPage(two: true));
        ToPageOne?.OnClick.AddListener(() => ShowPage(two: false));
        AddRow?.OnClick.AddListener(AddOne);
        RemoveRow?.OnClick.AddListener(RemoveFirst);
        DialogButton?.OnClick.AddListener(OpenDialog);
        ToastButton?.OnClick.AddListener(OpenToast);
        ShowPage(two: false);

        string? show = Environment.GetEnvironmentVariable(ShowVariable);
        if (string.Equals(show, "lists", StringComparison.OrdinalIgnoreCase))
        {
            ShowPage(two: true);
        }
        else if (string.Equals(show, "windows", StringComparison.OrdinalIgnoreCase))
        {
            ShowPage(two: true);
            OpenDialog();
            OpenToast();
        }
    }

    protected override void Update()
    {
        if (BoundLabel is not null)
        {
            BoundLabel.Value = rows.Count.ToString(CultureInfo.InvariantCulture) + (rows.Count == 1 ? " row" : " rows");
        }

        if (LoopLabel is not null && LoopList is not null)
        {
            LoopLabel.Value = LoopList.CellCount.ToString(CultureInfo.InvariantCulture) + " cells";
        }
    }

    private void ShowPage(bool two)
    {
        PageOne?.SetActive(!two);
        PageTwo?.SetActive(two);
    }

    private void AddOne()
    {
        added++;
        rows.Add(new GalleryRowVm("Quest " + added.ToString(CultureInfo.InvariantCulture), "<color=#FFC83D>$" + (added * 250).ToString(CultureInfo.InvariantCulture) + "</color>"));
    }

    private void RemoveFirst()
    {
        if (rows.Count > 0)
        {
            rows.RemoveAt(0);
        }
    }

    private void OpenDialog() =>
        _ = AlertDialog.ShowMessage(
            "Spend $1,250 on a new ball? It starts at level 1 and joins the field at once.",
            "Buy a ball",
            "Buy",
            "Later",
            "Cancel",
            true,
            code => _ = Toast.Show(code switch
            {
                AlertDialog.BUTTON_POSITIVE => "Bought a new ball",
                AlertDialog.BUTTON_NEUTRAL => "Maybe later",
                _ => "Cancelled",
            }));

    private void OpenToast()
    {
        toasts++;
        _ = Toast.Show(toasts == 1 ? "Income upgraded to $123/sec" : "Toast number " + toasts.ToString(CultureInfo.InvariantCulture), fly: true);
    }
}
