/*
 * Paints icons and backgrounds pixel by pixel, then builds the game windows as JSON trees, and
 * saves both under the content folder. Pic makes an empty Picture, lets a callback paint it in
 * layers with distance functions such as RoundedBox and Segment, and encodes the result as PNG. A
 * window is a tree of Node calls, with At or Stretch giving the placement and Img, Txt and similar
 * helpers the components. Trees name pictures by asset key in plain text, so a renamed picture has
 * to be renamed in both places. The shared strings and colours are assigned first because the
 * window functions capture them.
 */
#:project ../../src/Carom.Engine/Carom.Engine.csproj
#:project ../../src/GamePlay/GamePlay.csproj
#:property PublishAot=false

// Draws the game windows' pictures and writes the four window prefabs.
// Run from the repository root: dotnet run tools/WindowArt/WindowArt.cs
// Pictures go to content/Assets/Res/UI/Art (icons in white, tinted by the prefabs) and to
// content/Assets/Res/NeedLoadArt (the settle window's two backgrounds, in colour); the prefabs
// go to content/Assets/Res/UI. Shapes are signed distances with a one-pixel antialiased edge.
using System;
using System.IO;
using System.Text.Json;
using System.Text.Json.Nodes;
using Carom.Engine.Content;
using GamePlay.Game.State;

// The current folder is used when no argument is given. Missing folders are created below, so a
// run from the wrong place makes a new content tree there instead of stopping.
string root = args.Length > 0 ? args[0] : Directory.GetCurrentDirectory();
string ui = Path.Combine(root, "content", "Assets", "Res", "UI");
string art = Path.Combine(ui, "Art");
string needLoad = Path.Combine(root, "content", "Assets", "Res", "NeedLoadArt");
// This also creates the parent UI folder, which the prefabs need later.
Directory.CreateDirectory(art);
Directory.CreateDirectory(needLoad);

// The asset key of the folder that the variable art names on disk. The two are built separately
// and must keep pointing to the same place.
const string ArtKey = "Assets/Res/UI/Art/";
// Names the sprite asset and not the PNG, because the asset carries the borders needed for
// slicing.
const string Round = ArtKey + "Round.asset";
var white = new C(1f, 1f, 1f, 1f);

// The game's colours as the prefabs write them ("#RRGGBB").
string green = GamePalette.Green.ToHex()[..7];
// Keeps "#" and six digits and drops what follows, so that a caller can append its own alpha, as
// in cyan + "30".
string cyan = GamePalette.Cyan.ToHex()[..7];
string gold = GamePalette.Gold.ToHex()[..7];
string red = GamePalette.Red.ToHex()[..7];
string navy = GamePalette.Navy.ToHex()[..7];
string floor = GamePalette.Floor.ToHex()[..7];

// ---- pictures ----
Pic(art, "Round.png", 128, 128, p => p.Fill((x, y) => RoundedBox(x, y, 64, 64, 62, 62, 40), white));
// The border must contain the whole rounded corner. The shape starts 2 pixels in and has a radius
// of 40, so its corner ends at 42, and 44 leaves two pixels to spare.
SpriteAsset(art, "Round.asset", ArtKey + "Round.png", 44);
// A radius of 62 in a half size of 64 leaves two pixels free, so the soft edge is not cut off by
// the picture's border.
Pic(art, "Circle.png", 128, 128, p => p.Fill((x, y) => Circle(x, y, 64, 64, 62), white));
Pic(art, "Gear.png", 128, 128, p => p.Fill(Gear, white));
// Taking the absolute distance to a circle and subtracting 9 gives a ring 18 pixels wide; the two
// hands are segments thickened by 7. The smaller distance wins, which joins the shapes.
Pic(art, "Clock.png", 128, 128, p => p.Fill((x, y) => MathF.Min(MathF.Abs(Circle(x, y, 64, 64, 50)) - 9, MathF.Min(Segment(x, y, 64, 64, 64, 34), Segment(x, y, 64, 64, 86, 74)) - 7), white));
// The shackle is a ring cut off below y = 56 by the larger-of-two test. The body starts at y = 50,
// so the two overlap by 6 pixels and leave no gap.
Pic(art, "Lock.png", 128, 128, p => p.Fill((x, y) => MathF.Min(RoundedBox(x, y, 64, 82, 40, 32, 10), MathF.Max(MathF.Abs(Circle(x, y, 64, 48, 24)) - 8, y - 56)), white));
Pic(art, "Hand.png", 160, 160, p =>
{
    // A white pointing hand with a dark rim (it shows on light and dark alike) and the creases of
    // the folded fingers, the cuff in the interface's cyan.
    var rim = new C(0.04f, 0.06f, 0.12f, 1f);
    // Subtracting 5 from the joined distance grows the outline by 5 pixels. It is painted first,
    // so the hand and cuff cover all but that rim.
    p.Fill((x, y) => MathF.Min(Hand(x, y), HandCuff(x, y)) - 5f, rim);
    p.Fill(Hand, white);
    p.Fill((x, y) => HandCuff(x, y), new C(0.25f, 0.85f, 1f, 1f));
    // Painted last, since the white hand would otherwise hide the creases.
    p.Fill(HandCreases, rim);
});
// Negating a distance swaps inside and outside, so taking the larger value cuts the plus sign out
// of the disc and leaves it transparent.
Pic(art, "Ball.png", 128, 128, p => p.Fill((x, y) => MathF.Max(Circle(x, y, 64, 64, 58), -MathF.Min(RoundedBox(x, y, 64, 64, 30, 8, 4), RoundedBox(x, y, 64, 64, 8, 30, 4))), white));
// Two lower balls and one above, joined by short strokes 14 pixels wide.
Pic(art, "Merge.png", 128, 128, p => p.Fill((x, y) => MathF.Min(MathF.Min(Circle(x, y, 34, 82, 24), Circle(x, y, 94, 82, 24)), MathF.Min(Circle(x, y, 64, 30, 22), MathF.Min(Segment(x, y, 40, 62, 58, 44), Segment(x, y, 88, 62, 70, 44)) - 7)), white));
// The corners are listed in order round the bolt, and Polygon closes the last one back to the
// first.
Pic(art, "Power.png", 128, 128, p => p.Fill((x, y) => Polygon(x, y, [(74, 6), (26, 72), (58, 72), (48, 122), (102, 50), (68, 50), (84, 6)]), white));
Pic(art, "Income.png", 128, 128, p => p.Fill(Income, white));
Pic(art, "NoAd.png", 128, 128, p => p.Fill(NoAd, white));
Pic(art, "Close.png", 96, 96, p => p.Fill((x, y) => MathF.Min(Segment(x, y, 26, 26, 70, 70), Segment(x, y, 70, 26, 26, 70)) - 8, white));
// The phone is a rounded box with a smaller box cut out for its screen. The outer pair of lines is
// shorter and thinner (4 against 5) than the inner pair.
Pic(art, "Vibrate.png", 128, 128, p => p.Fill((x, y) => MathF.Min(MathF.Max(RoundedBox(x, y, 64, 64, 24, 44, 8), -RoundedBox(x, y, 64, 60, 14, 30, 2)), MathF.Min(MathF.Min(Segment(x, y, 20, 44, 20, 84), Segment(x, y, 108, 44, 108, 84)) - 5, MathF.Min(Segment(x, y, 6, 54, 6, 74), Segment(x, y, 122, 54, 122, 74)) - 4)), white));
// The beam is a slanted polygon laid over the tops of both stems, so the uneven stem ends at y 24
// and 14 do not show as separate tips.
Pic(art, "Music.png", 128, 128, p => p.Fill((x, y) => MathF.Min(MathF.Min(Circle(x, y, 40, 96, 18), Circle(x, y, 92, 84, 18)), MathF.Min(MathF.Min(Segment(x, y, 56, 96, 56, 24), Segment(x, y, 108, 84, 108, 14)) - 6, Polygon(x, y, [(50, 18), (114, 6), (114, 30), (50, 42)]))), white));
// A speaker with two sound waves.
Pic(art, "Sound.png", 128, 128, p => p.Fill((x, y) => MathF.Min(MathF.Min(RoundedBox(x, y, 30, 64, 14, 18, 3), Polygon(x, y, [(30, 50), (64, 20), (64, 108), (30, 78)])), MathF.Max(MathF.Min(MathF.Abs(Circle(x, y, 62, 64, 28)) - 5, MathF.Abs(Circle(x, y, 62, 64, 48)) - 5), -(x - 74) + (MathF.Abs(y - 64) * 0.2f))), white));
// A ball with three speed lines behind it, for motion.
Pic(art, "Motion.png", 128, 128, p => p.Fill((x, y) => MathF.Min(Circle(x, y, 86, 64, 28), MathF.Min(MathF.Min(Segment(x, y, 10, 40, 46, 40), Segment(x, y, 4, 64, 46, 64)), Segment(x, y, 10, 88, 46, 88)) - 6), white));
Pic(art, "Pause.png", 128, 128, p => p.Fill((x, y) => MathF.Min(RoundedBox(x, y, 42, 64, 16, 48, 6), RoundedBox(x, y, 86, 64, 16, 48, 6)), white));
// Coin, Crown and Rays are passed as whole painters, because they need several layers or a fade
// and not just one white shape.
Pic(art, "Coin.png", 128, 128, Coin);
Pic(art, "Crown.png", 320, 240, Crown);
Pic(art, "Rays.png", 256, 256, Rays);
// The two backgrounds share one painter and size; the flag chooses light rays and stars for the
// gold one and plain dots for the grey one.
Pic(needLoad, "ZhuangShiDi.png", 430, 450, p => Panel(p, new C(1f, 0.78f, 0.24f, 1f), new C(0.93f, 0.45f, 0.09f, 1f), new C(0.62f, 0.24f, 0.05f, 1f), true));
Pic(needLoad, "ZhuangShiDiHei.png", 430, 450, p => Panel(p, new C(0.36f, 0.40f, 0.52f, 1f), new C(0.17f, 0.21f, 0.33f, 1f), new C(0.09f, 0.11f, 0.19f, 1f), false));

// ---- prefabs ----
WritePrefab(ui, "Window_Loading.prefab", LoadingWindow());
WritePrefab(ui, "Window_Main.prefab", MainWindow());
WritePrefab(ui, "Window_Settle.prefab", SettleWindow());
WritePrefab(ui, "Window_Setting.prefab", SettingWindow());
WritePrefab(ui, "Window_Away.prefab", AwayWindow());
Console.WriteLine("window art and prefabs written to " + ui + " and " + needLoad);

// ---- windows ----
JsonObject LoadingWindow()
{
    // The fill is inset by 8 units on each side, leaving 764 by 56 of the 780 by 72 bar and a dark
    // edge round it.
    var progressBg = Node("ProgressBg", At(0.5f, 0.5f, 0, -330, 780, 72), [Img("#0B0F1E", Round, sliced: 1.6f)],
    [
        // Sliced as it fills: the rounded ends keep their shape at any share (a filled picture of
        // the whole rounded box would stretch its ends into a wedge along the bar).
        Node("LoadingProgress", Stretch(8, 8, 8, 8), [Filled(cyan, sliced: 1.6f)]),
        Node("TxtProgress", At(0.5f, 0.5f, 0, -92, 400, 70), [Rich("0.0%", 46, "#FFFFFF", bold: true, outline: navy, outlineWidth: 2)]),
    ]);
    // The root image is opaque navy stretched over the whole parent. The three balls, in contrast,
    // have fixed offsets from the centre.
    return Node("Window_Loading", Stretch(0, 0, 0, 0), [Img(navy)],
    [
        Node("Glow", At(0.5f, 0.5f, 0, 220, 900, 900), [Img(cyan + "30", ArtKey + "Rays.png")]),
        Node("BallGold", At(0.5f, 0.5f, -230, 430, 120, 120), [Img(gold, ArtKey + "Circle.png")]),
        Node("BallCyan", At(0.5f, 0.5f, 250, 380, 90, 90), [Img(cyan, ArtKey + "Circle.png")]),
        Node("BallGreen", At(0.5f, 0.5f, 120, 520, 60, 60), [Img(green, ArtKey + "Circle.png")]),
        Node("Title", At(0.5f, 0.5f, 0, 200, 1000, 220), [Rich("CAROM", 190, "#FFFFFF", bold: true, outline: cyan, outlineWidth: 5)]),
        Node("Subtitle", At(0.5f, 0.5f, 0, 40, 1000, 80), [Txt("bounce  -  break  -  merge", 46, "#8FA3D9")]),
        progressBg,
        Node("Hint", At(0.5f, 0, 0, 220, 980, 60), [Txt("Hold the screen to speed the balls up", 34, "#8FA3D9")]),
    ]);
}

JsonObject MainWindow()
{
    // The clock and income pills mirror each other: both are 300 wide with centres 200 units in
    // from opposite sides, so each begins 50 units from its edge. The shop buttons stand at -372,
    // -124, 124 and 372, a pitch of 248 for a width of 232, which leaves 16 units between them.
    var children = new JsonArray
    {
        Node("TopBar", Stretch(0, 1, 0, 0, height: 430), [Img("#0B0F1ED8")]),
        Node("TopEdge", Stretch(0, 1, 0, -430, height: 6), [Img(cyan + "80")]),
        Node("BtnSetting", At(0, 1, 0, 0, 124, 124, right: true, top: true), [Img("#2B3658", Round, sliced: 1.2f), Btn()],
        [
            Node("Icon", At(0.5f, 0.5f, 0, 0, 84, 84), [Img("#FFFFFF", ArtKey + "Gear.png", ray: false)]),
        ]),
        Node("TxtLevel", At(0.5f, 1, 0, -96, 640, 110), [Plain("Level 1", 78, "#FFFFFF", bold: true, fitDownTo: 40)]),
        Node("IconTImeBg", At(0, 1, 200, -236, 300, 100), [Img(floor, Round, sliced: 0.9f)],
        [
            Node("Icon", At(0, 0.5f, 56, 0, 64, 64), [Img(cyan, ArtKey + "Clock.png", ray: false)]),
            Node("TxtTimeDown", At(0.5f, 0.5f, 34, 0, 200, 90), [Rich("1:15", 54, "#FFFFFF", bold: true, fitDownTo: 30)]),
        ]),
        Node("Money", At(0.5f, 1, 0, -244, 400, 128), [Img(floor, Round, sliced: 0.8f)],
        [
            Node("Icon", At(0, 0.5f, 68, 0, 88, 88), [Img("#FFFFFF", ArtKey + "Coin.png", ray: false)]),
            // Clear of the coin (which ends 112 from the pill's left edge), with a margin on the right.
            Node("TxtMoney", At(0.5f, 0.5f, 60, 0, 240, 110), [Rich("3.0k", 76, gold, bold: true, outline: "#3A2A00", outlineWidth: 2, fitDownTo: 36)]),
        ]),
        Node("IconDPSBG", At(1, 1, -200, -236, 300, 100), [Img(floor, Round, sliced: 0.9f)],
        [
            Node("TxtDPS", At(0.5f, 0.5f, 0, 0, 270, 90), [Rich("$10/sec", 44, green, bold: true, fitDownTo: 24)]),
        ]),
        Node("Slider", At(0.5f, 1, 0, -356, 980, 64), [Img("#0B0F1E", Round, sliced: 1.5f), SliderCpnt()],
        [
            Node("FillArea", Stretch(6, 6, 6, 6),
            [],
            [
                Node("Fill", Stretch(0, 0, 0, 0), [Img(cyan, Round, sliced: 1.8f, ray: false)]),
            ]),
            Node("TxtSlider", Stretch(0, 0, 0, 0), [Rich("665/665", 38, "#FFFFFF", bold: true, outline: "#0B0F1E", outlineWidth: 3, fitDownTo: 22)]),
        ]),
        Node("BtnNoAd", At(0, 1, 0, 0, 124, 124, top: true), [Img(red, Round, sliced: 1.2f), Btn()],
        [
            Node("Icon", At(0.5f, 0.5f, 0, 10, 78, 78), [Img("#FFFFFF", ArtKey + "NoAd.png", ray: false)]),
            Node("Label", At(0.5f, 0, 0, 20, 120, 34), [Txt("NO ADS", 24, "#FFFFFF", bold: true)]),
        ]),
        ShopButton("BtnAddBall", "TextAddBall", -372, cyan, "Ball.png", "BALL", "92"),
        ShopButton("BtnMerge", "TextMerge", -124, "#B46CFF", "Merge.png", "MERGE", "300"),
        ShopButton("BtnPower", "TextPower", 124, "#FF7A45", "Power.png", "POWER", "105"),
        ShopButton("BtnMoney", "TextMoney", 372, green, "Income.png", "INCOME", "105"),
        Guide("GuideOne", -372, "Tap to buy a ball", false),
        Guide("GuideTwo", -124, "Merge two balls into a stronger one", true),
        PausedCard(),
    };
    // The root has no component of its own, unlike the other windows, whose roots carry a
    // full-size image.
    return Node("Window_Main", Stretch(0, 0, 0, 0), [], children);
}

// The caller names both the button and its price text, so each button's price has a distinct name.
// The icon argument is a file name within the art folder. The order of the children matters here:
// Lock has to stay first.
JsonObject ShopButton(string name, string priceName, float x, string colour, string icon, string label, string price) =>
    Node(name, At(0.5f, 0, x, 316, 232, 270), [Img(colour, Round, sliced: 1f), Btn()],
    [
        // The first child is the indicator: a dim veil with a lock badge while the money does not reach the price.
        Node("Lock", Stretch(0, 0, 0, 0), [Img("#0B0F1EB0", Round, sliced: 1f, ray: false)],
        [
            Node("Badge", At(1, 1, -26, -26, 64, 64), [Img(navy, ArtKey + "Circle.png", ray: false)],
            [
                Node("Icon", At(0.5f, 0.5f, 0, 0, 40, 40), [Img(gold, ArtKey + "Lock.png", ray: false)]),
            ]),
        ]),
        Node("Icon", At(0.5f, 0.5f, 0, 56, 112, 112), [Img("#FFFFFF", ArtKey + icon, ray: false)]),
        Node("Name", At(0.5f, 0.5f, 0, -26, 220, 50), [Rich(label, 36, "#FFFFFF", bold: true, outline: navy, outlineWidth: 2)]),
        Node("PriceBg", At(0.5f, 0.5f, 0, -90, 204, 62), [Img(navy + "D0", Round, sliced: 1.6f, ray: false)]),
        Node("Coin", At(0.5f, 0.5f, -70, -90, 44, 44), [Img("#FFFFFF", ArtKey + "Coin.png", ray: false)]),
        Node(priceName, At(0.5f, 0.5f, 18, -90, 144, 58), [Rich(price, 42, gold, bold: true, fitDownTo: 24)]),
    ]);

// Uses the same anchor, offset and size as a shop button, so passing that button's x lays the
// guide exactly over it. Moving the row of buttons means changing the numbers here too.
JsonObject Guide(string name, float x, string hint, bool withButton)
{
    // The bubble is shifted towards the middle of the screen, away from the nearer side. For x =
    // -372 the shift of 90 puts its left edge at -462 instead of -552. With a button the bubble is
    // wider, can be clicked and has another name; without one it is marked as no raycast target.
    var bubble = withButton
        ? Node("BtnGuide", At(0.5f, 0.5f, x < 0 ? 150 : -150, 270, 470, 100), [Img("#FFFFFF", Round, sliced: 1.4f), Btn()],
        [
            Node("Label", Stretch(16, 0, 16, 0), [Txt(hint, 32, navy, bold: true)]),
        ])
        : Node("Bubble", At(0.5f, 0.5f, x < 0 ? 90 : -90, 270, 360, 100), [Img("#FFFFFF", Round, sliced: 1.4f, ray: false)],
        [
            Node("Label", Stretch(16, 0, 16, 0), [Txt(hint, 34, navy, bold: true)]),
        ]);
    return Node(name, At(0.5f, 0, x, 316, 232, 270), [],
    [
        bubble,
        Node("Hand", At(0.5f, 0.5f, 96, 150, 140, 140), [Img("#FFFFFF", ArtKey + "Hand.png", ray: false), Pulse()]),
    ]);
}

// TxtTip is a sibling of BtnContinue with the same box, not its child. Text is written with
// raycastTarget off, so it is not a target in front of the button. Move or resize the two
// together.
JsonObject SettleWindow() =>
    Node("Window_Settle", Stretch(0, 0, 0, 0), [Img("#05081ACC")],
    [
        Node("Rays", At(0.5f, 0.5f, 0, 380, 1000, 1000), [Img(gold + "40", ArtKey + "Rays.png", ray: false)]),
        Node("Bg", At(0.5f, 0.5f, 0, 40, 860, 900), [Img("#FFFFFF", "Assets/Res/NeedLoadArt/ZhuangShiDi.png")]),
        Node("ImgHuangGuan", At(0.5f, 0.5f, 0, 560, 360, 270), [Img("#FFFFFF", ArtKey + "Crown.png", ray: false)]),
        Node("TxtSettle", At(0.5f, 0.5f, 0, 220, 820, 150), [Plain("Level1 Completed", 80, "#FFFFFF", bold: true, fitDownTo: 44)]),
        Node("Reward", At(0.5f, 0.5f, 0, 40, 700, 80), [Txt("Every ball comes with you", 40, "#FFF3D6")]),
        Node("BtnContinue", At(0.5f, 0.5f, 0, -230, 600, 160), [Img(green, Round, sliced: 1f), Btn()]),
        Node("TxtTip", At(0.5f, 0.5f, 0, -230, 600, 160), [Plain("Goto Level1", 60, "#FFFFFF", bold: true, fitDownTo: 34)]),
    ]);

// The cyan panel with a floor-coloured one inset by 8 units gives an 8-unit border without a
// separate frame picture. The settings window uses the same pair.
JsonObject AwayWindow() =>
    Node("Window_Away", Stretch(0, 0, 0, 0), [Img("#05081ACC")],
    [
        Node("Rays", At(0.5f, 0.5f, 0, 120, 1000, 1000), [Img(gold + "30", ArtKey + "Rays.png", ray: false)]),
        Node("Bg", At(0.5f, 0.5f, 0, 40, 820, 860), [Img(cyan, Round, sliced: 0.8f)],
        [
            Node("Inner", Stretch(8, 8, 8, 8), [Img(floor, Round, sliced: 0.9f)]),
            Node("Title", At(0.5f, 1, 0, -110, 740, 110), [Rich("WELCOME BACK", 70, "#FFFFFF", bold: true, outline: "#0B0F1E", outlineWidth: 3, fitDownTo: 40)]),
            // Two lines at 44 units: 11 pixels in the smallest window (a quarter of the canvas),
            // light enough on the panel to read at that size.
            Node("Text", At(0.5f, 1, 0, -228, 540, 116), [Txt("The balls kept bouncing while you were away", 44, "#C5D1F2")]),
            Node("Coin", At(0.5f, 0.5f, -220, 70, 130, 130), [Img("#FFFFFF", ArtKey + "Coin.png", ray: false)]),
            Node("TxtAmount", At(0.5f, 0.5f, 60, 70, 400, 130), [Rich("+1.2k", 96, gold, bold: true, outline: "#3A2A00", outlineWidth: 2, fitDownTo: 40)]),
            Node("BtnDouble", At(0.5f, 0.5f, 0, -130, 620, 140), [Img(green, Round, sliced: 1f), Btn()],
            [
                Node("Label", Stretch(0, 0, 0, 0), [Rich("VIDEO: DOUBLE IT", 48, "#FFFFFF", bold: true, outline: navy, outlineWidth: 2, fitDownTo: 30)]),
            ]),
            Node("BtnCollect", At(0.5f, 0.5f, 0, -300, 620, 120), [Img("#2B3658", Round, sliced: 1f), Btn()],
            [
                Node("Label", Stretch(0, 0, 0, 0), [Txt("COLLECT", 46, "#FFFFFF", bold: true)]),
            ]),
        ]),
    ]);

// The toggle rows go down in steps of 130 from 560 to 40. With a height of 118 that leaves 12
// units between rows, so a taller row or an added one needs new offsets.
JsonObject SettingWindow() =>
    Node("Window_Setting", Stretch(0, 0, 0, 0), [Img("#05081ACC")],
    [
        Node("Bg", At(0.5f, 0.5f, 0, 0, 880, 1600), [Img(cyan, Round, sliced: 0.8f)],
        [
            Node("Inner", Stretch(8, 8, 8, 8), [Img(floor, Round, sliced: 0.9f)]),
            Node("Title", At(0.5f, 1, 0, -100, 700, 110), [Rich("SETTINGS", 70, "#FFFFFF", bold: true, outline: "#0B0F1E", outlineWidth: 3)]),
            ToggleRow("BtnShark", 560, "Vibrate.png", "Vibration", height: 118),
            ToggleRow("BtnMusic", 430, "Music.png", "Music", height: 118),
            ToggleRow("BtnSound", 300, "Sound.png", "Sound", height: 118),
            ToggleRow("BtnMotion", 170, "Motion.png", "Reduce motion", 40, height: 118),
            ToggleRow("BtnPauseBg", 40, "Pause.png", "Pause in background", 38, height: 118),
            Node("KeysTitle", At(0.5f, 0.5f, 0, -70, 700, 60), [Txt("KEYS", 40, "#8FA3D9", bold: true)]),
            // Filled from the game's key list when the window opens: names on the left, what they do on
            // the right, one line each, at 36 units (9 pixels in the smallest window).
            Node("KeyNames", At(0.5f, 0.5f, -335, -275, 170, 350), [Txt("Esc", 36, "#FFC83D", bold: true, align: "UpperRight")]),
            Node("KeyActions", At(0.5f, 0.5f, 95, -275, 660, 350), [Txt("close the top window", 36, "#FFFFFF", align: "UpperLeft")]),
            Node("BtnQuit", At(0.5f, 0.5f, 0, -530, 420, 120), [Img(red, Round, sliced: 1f), Btn()],
            [
                Node("Label", Stretch(0, 0, 0, 0), [Txt("QUIT", 54, "#FFFFFF", bold: true)]),
            ]),
            Node("Footer", At(0.5f, 0, 0, 60, 700, 60), [Txt("Carom", 32, "#8FA3D9")]),
            Node("BtnClose", At(1, 1, -20, -20, 112, 112), [Img(red, ArtKey + "Circle.png"), Btn()],
            [
                Node("Icon", At(0.5f, 0.5f, 0, 0, 64, 64), [Img("#FFFFFF", ArtKey + "Close.png", ray: false)]),
            ]),
        ]),
    ]);

// Along the 760-unit row the icon ends at 124, the label runs from 160 to 560 and the state box
// starts at 565. The label has no room to grow, which is why longer texts are passed with a
// smaller size.
JsonObject ToggleRow(string name, float y, string icon, string label, float labelSize = 50, float height = 160) =>
    Node(name, At(0.5f, 0.5f, 0, y, 760, height), [Img("#2B3658", Round, sliced: 1f), Btn()],
    [
        Node("Icon", At(0, 0.5f, 80, 0, 88, 88), [Img(cyan, ArtKey + icon, ray: false)]),
        Node("Label", At(0, 0.5f, 360, 0, 400, 110), [Txt(label, labelSize, "#FFFFFF", bold: true, align: "MiddleLeft")]),
        Node("State", At(1, 0.5f, -110, 0, 170, 92), [Img(green, Round, sliced: 1f, ray: false)],
        [
            Node("Label", Stretch(0, 0, 0, 0), [Txt("ON", 46, "#FFFFFF", bold: true)]),
        ]),
    ]);

// A small card over the field while the game is paused; hidden until then. Clicks go through it.
JsonObject PausedCard()
{
    // The image is created with ray set to false, and the text helpers switch raycastTarget off as
    // well, so no part of the card is a raycast target.
    JsonObject card = Node("Paused", At(0.5f, 0.5f, 0, 260, 620, 230), [Img("#0B0F1EE0", Round, sliced: 1.2f, ray: false)],
    [
        Node("Title", At(0.5f, 0.5f, 0, 36, 600, 110), [Rich("PAUSED", 84, "#FFFFFF", bold: true, outline: "#38D6FF", outlineWidth: 3)]),
        Node("Hint", At(0.5f, 0.5f, 0, -62, 600, 60), [Txt("Press P to play on", 36, "#8FA3D9")]),
    ]);
    // Node has no parameter for this, so the flag is added to the finished object.
    card["active"] = false;
    return card;
}

// ---- prefab pieces ----
JsonObject Node(string name, JsonObject transform, JsonNode[] components, JsonArray? children = null)
{
    // Common shape of each interface object. The transform is kept apart from the components, and
    // the component array is written even when empty. The nodes passed in become part of this
    // tree, and a JsonNode with a parent cannot be added to another, so helpers must return new
    // objects on each call.
    var node = new JsonObject
    {
        ["name"] = name,
        ["layer"] = "UI",
        ["transform"] = transform,
        ["components"] = new JsonArray(components),
    };
    // A missing and an empty list both leave the field out.
    if (children is not null && children.Count > 0)
    {
        node["children"] = children;
    }

    return node;
}

// The pivot is fixed at the middle, so pos is the offset of the box's centre and not of a corner.
static JsonObject Rect(float[] aMin, float[] aMax, float[] pos, float[] size) => new()
{
    ["type"] = "RectTransform",
    ["fields"] = new JsonObject
    {
        ["anchorMin"] = Arr(aMin),
        ["anchorMax"] = Arr(aMax),
        ["pivot"] = Arr([0.5f, 0.5f]),
        ["anchoredPosition"] = Arr(pos),
        ["sizeDelta"] = Arr(size),
    },
};

// A box of w by h centred (x, y) from an anchor point; right/top place it in the safe corner.
static JsonObject At(float ax, float ay, float x, float y, float w, float h, bool right = false, bool top = false)
{
    // The corner flags replace the caller's offsets, so the zeros passed with them have no effect.
    // A 124 by 124 button with right and top gets anchor (1, 1) and position (-94, -94): the
    // margin of 32 plus half its size.
    if (right)
    {
        ax = 1;
        x = -32 - (w / 2);
    }
    else if (top)
    {
        // Without right, top means the left corner: x becomes 94 for the same button. The
        // horizontal anchor is not changed here, so the caller has to pass 0 for it.
        x = 32 + (w / 2);
    }

    // Tested separately from the branches above, so it sets the height for the left corner and the
    // right one alike.
    if (top)
    {
        ay = 1;
        y = -32 - (h / 2);
    }

    return Rect([ax, ay], [ax, ay], [x, y], [w, h]);
}

// Insets from the parent's edges; with a height, a strip of that height hanging from the top (y = offset).
static JsonObject Stretch(float left, float bottom, float right, float top, float height = 0)
{
    if (height > 0)
    {
        return new JsonObject
        {
            ["type"] = "RectTransform",
            ["fields"] = new JsonObject
            {
                ["anchorMin"] = Arr([0, 1]),
                ["anchorMax"] = Arr([1, 1]),
                ["pivot"] = Arr([0.5f, 1]),
                ["anchoredPosition"] = Arr([0, right]),
                ["sizeDelta"] = Arr([0, height]),
            },
        };
    }

    // Turns edge insets into a centre offset and a size change. Equal insets leave the offset at
    // 0: Stretch(16, 0, 16, 0) gives position (0, 0) and size delta (-32, 0), a box 32 units
    // narrower than its parent.
    return new JsonObject
    {
        ["type"] = "RectTransform",
        ["fields"] = new JsonObject
        {
            ["anchorMin"] = Arr([0, 0]),
            ["anchorMax"] = Arr([1, 1]),
            ["pivot"] = Arr([0.5f, 0.5f]),
            ["anchoredPosition"] = Arr([(left - right) / 2, (bottom - top) / 2]),
            ["sizeDelta"] = Arr([-(left + right), -(bottom + top)]),
        },
    };
}

// Builds a new array on each call, since a JsonArray already placed in one tree cannot be placed
// in a second.
static JsonArray Arr(float[] values)
{
    var a = new JsonArray();
    foreach (float v in values)
    {
        a.Add(v);
    }

    return a;
}

// Without a sprite the field is left out and the colour alone remains, as for the windows' dark
// veils. ray is on by default, so decoration placed over a button has to turn it off.
JsonObject Img(string colour, string? sprite = null, float sliced = 0, bool ray = true)
{
    var fields = new JsonObject { ["color"] = colour, ["raycastTarget"] = ray };
    if (sprite is not null)
    {
        fields["sprite"] = new JsonObject { ["asset"] = sprite };
    }

    // Zero means a plain image. A positive value both selects slicing and serves as the
    // multiplier, so the two cannot be set apart.
    if (sliced > 0)
    {
        fields["type"] = "Sliced";
        fields["pixelsPerUnitMultiplier"] = sliced;
    }

    return new JsonObject { ["type"] = "CustomImage", ["fields"] = fields };
}

// A bar that fills from the left; sliced, its sprite's borders keep their shape at any share.
JsonObject Filled(string colour, float sliced = 0)
{
    // The bar is written empty, with fillAmount 0, and uses the Round sprite in either form.
    var fields = new JsonObject
    {
        ["color"] = colour,
        ["raycastTarget"] = false,
        ["sprite"] = new JsonObject { ["asset"] = Round },
        ["type"] = "Filled",
        ["fillMethod"] = "Horizontal",
        ["fillOrigin"] = 0,
        ["fillAmount"] = 0,
    };
    if (sliced > 0)
    {
        fields["pixelsPerUnitMultiplier"] = sliced;
    }

    // The same argument picks the component: slicing while filling needs FillSlicedImage, though
    // the field "type" stays "Filled" in both cases.
    return new JsonObject { ["type"] = sliced > 0 ? "FillSlicedImage" : "CustomImage", ["fields"] = fields };
}

static JsonObject Btn() => new() { ["type"] = "CustomButton" };

static JsonObject Pulse() => new() { ["type"] = "GuidePulse" };

// The path in fillRect must match the names Slider, FillArea and Fill in the main window. It is
// text, so renaming one of those nodes breaks the reference without a compile error. The slider is
// not interactable, as it displays a value and takes no input.
static JsonObject SliderCpnt() => new()
{
    ["type"] = "CustomSlider",
    ["fields"] = new JsonObject
    {
        ["interactable"] = false,
        ["transition"] = "None",
        ["minValue"] = 0,
        ["maxValue"] = 1,
        ["value"] = 1,
        ["fillRect"] = new JsonObject { ["ref"] = "Slider/FillArea/Fill", ["component"] = "RectTransform" },
    },
};

// The plain text component, and the one text helper that lets its caller choose the alignment.
static JsonObject Txt(string text, float size, string colour, bool bold = false, string align = "MiddleCenter") => new()
{
    ["type"] = "Text",
    ["fields"] = TextFields(text, size, colour, bold, align),
};

// Centred text as a CustomText. With fitDownTo at 0 the best-fit fields are left out; otherwise
// fitDownTo is the smallest size allowed, as in 78 shrinking to 40.
static JsonObject Plain(string text, float size, string colour, bool bold = false, float fitDownTo = 0)
{
    JsonObject fields = TextFields(text, size, colour, bold, "MiddleCenter");
    if (fitDownTo > 0)
    {
        fields["resizeTextForBestFit"] = true;
        fields["resizeTextMinSize"] = fitDownTo;
    }

    return new JsonObject { ["type"] = "CustomText", ["fields"] = fields };
}

// Like Plain, but as a CustomRichText with an optional outline. The width is written only along
// with a colour, so an outlineWidth without an outline is ignored.
static JsonObject Rich(string text, float size, string colour, bool bold = false, string? outline = null, float outlineWidth = 0, float fitDownTo = 0)
{
    JsonObject fields = TextFields(text, size, colour, bold, "MiddleCenter");
    if (fitDownTo > 0)
    {
        // A number that grows with the game: shrunk to stay on one line inside its box.
        fields["resizeTextForBestFit"] = true;
        fields["resizeTextMinSize"] = fitDownTo;
    }

    if (outline is not null)
    {
        fields["customOutLineColor"] = outline;
        fields["customOutLineWidth"] = outlineWidth;
    }

    return new JsonObject { ["type"] = "CustomRichText", ["fields"] = fields };
}

// Shared by the three text helpers, so a change here reaches every text in the windows. Raycasts
// are off because labels lie on top of buttons.
static JsonObject TextFields(string text, float size, string colour, bool bold, string align) => new()
{
    ["text"] = text,
    ["fontSize"] = size,
    ["color"] = colour,
    ["alignment"] = align,
    ["fontStyle"] = bold ? "Bold" : "Normal",
    ["raycastTarget"] = false,
};

static void WritePrefab(string dir, string name, JsonObject prefab) =>
    File.WriteAllText(Path.Combine(dir, name), prefab.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n");

// Writes one border width for all four sides. The JSON is assembled as text without escaping, so a
// texture key must not contain quotes or backslashes.
static void SpriteAsset(string dir, string name, string texture, int border) =>
    File.WriteAllText(Path.Combine(dir, name), "{\n  \"type\": \"Sprite\",\n  \"fields\": {\n    \"texture\": { \"asset\": \"" + texture + "\" },\n    \"border\": [" + border + ", " + border + ", " + border + ", " + border + "]\n  }\n}\n");

// ---- drawing ----
static void Pic(string dir, string name, int w, int h, Action<Picture> draw)
{
    // The callback paints into a transparent picture, and nothing is written until it returns, so
    // an exception while drawing leaves an existing file as it was.
    var p = new Picture(w, h);
    draw(p);
    File.WriteAllBytes(Path.Combine(dir, name), PngCodec.Encode(w, h, p.Bytes()));
}

static void Coin(Picture p)
{
    // The base is centred at y 64 and the face at y 60 with a radius 6 smaller. That leaves a rim
    // of 2 pixels at the top and 10 at the bottom, which reads as thickness.
    p.Fill((x, y) => Circle(x, y, 64, 64, 62), new C(0.72f, 0.45f, 0.05f, 1f));
    p.Fill((x, y) => Circle(x, y, 64, 60, 56), new C(1f, 0.78f, 0.24f, 1f));
    p.Fill((x, y) => MathF.Abs(Circle(x, y, 64, 60, 40)) - 4, new C(0.85f, 0.55f, 0.08f, 1f));
    p.Fill((x, y) => RoundedBox(x, y, 64, 60, 9, 26, 4), new C(0.85f, 0.55f, 0.08f, 1f));
    // The highlight comes last and is partly transparent, so the gold under it shows through.
    p.Fill((x, y) => Circle(x, y, 44, 38, 9), new C(1f, 0.96f, 0.8f, 0.8f));
}

static void Crown(Picture p)
{
    var gold = new C(1f, 0.78f, 0.24f, 1f);
    var dark = new C(0.7f, 0.42f, 0.05f, 1f);
    (float, float)[] body = [(30, 200), (290, 200), (300, 70), (225, 130), (160, 40), (95, 130), (20, 70)];
    // The same polygon grown by 6 pixels and painted first leaves a dark outline once the gold is
    // laid over it.
    p.Fill((x, y) => Polygon(x, y, body) - 6, dark);
    p.Fill((x, y) => Polygon(x, y, body), gold);
    // The band covers the polygon's flat base at y = 200. Its lighter inner box sits 4 pixels
    // higher, so the dark edge is thicker below.
    p.Fill((x, y) => RoundedBox(x, y, 160, 210, 136, 20, 8), dark);
    p.Fill((x, y) => RoundedBox(x, y, 160, 206, 130, 14, 6), new C(1f, 0.88f, 0.45f, 1f));
    // One ball for each of the three tall tips, centred 8 or 10 pixels above the tip. Radii of 18
    // and 13 leave a dark rim of 5 pixels.
    foreach ((float cx, float cy) in new[] { (20f, 62f), (160f, 30f), (300f, 62f) })
    {
        p.Fill((x, y) => Circle(x, y, cx, cy, 18), dark);
        p.Fill((x, y) => Circle(x, y, cx, cy, 13), new C(1f, 0.92f, 0.6f, 1f));
    }

    // The jewels follow the body, and the white glint follows the red jewel, because each has to
    // lie over what was painted before it.
    p.Fill((x, y) => Circle(x, y, 160, 150, 22), new C(1f, 0.35f, 0.37f, 1f));
    p.Fill((x, y) => Circle(x, y, 90, 160, 15), new C(0.22f, 0.84f, 1f, 1f));
    p.Fill((x, y) => Circle(x, y, 230, 160, 15), new C(0.24f, 0.86f, 0.52f, 1f));
    p.Fill((x, y) => Circle(x, y, 154, 143, 6), new C(1f, 1f, 1f, 0.8f));
}

static void Rays(Picture p)
{
    // The sine of eight times the angle crosses zero 16 times in a full turn, which makes 16 rays.
    // A point is inside a ray where the absolute sine is below 0.65, so a ray is about 10 degrees
    // wide out of 22.5. The value depends on the angle and is not a distance in pixels, so the
    // edges grow softer further out.
    p.Fill((x, y) =>
    {
        float dx = x - 128, dy = y - 128;
        float r = MathF.Sqrt((dx * dx) + (dy * dy));
        float a = MathF.Atan2(dy, dx);
        float ray = MathF.Abs(MathF.Sin(a * 8f)) * 40f - 26f;
        // The circle of radius 124 clips the rays, and the fade takes their alpha from full at the
        // centre through half at 62 to nothing at 124.
        return MathF.Max(r - 124f, ray);
    }, new C(1f, 1f, 1f, 1f), fade: 124f);
}

static void Panel(Picture p, C rim, C top, C bottom, bool ornate)
{
    float w = p.W, h = p.H;
    // Three nested boxes: the rim reaches to 2 pixels from the border, the gradient starts at 16,
    // leaving a rim 14 wide, and a thin line is centred 28 pixels in.
    p.Fill((x, y) => RoundedBox(x, y, w / 2, h / 2, (w / 2) - 2, (h / 2) - 2, 40), rim);
    p.Gradient((x, y) => RoundedBox(x, y, w / 2, h / 2, (w / 2) - 16, (h / 2) - 16, 28), top, bottom);
    p.Fill((x, y) => MathF.Abs(RoundedBox(x, y, w / 2, h / 2, (w / 2) - 28, (h / 2) - 28, 20)) - 2, new C(rim.R, rim.G, rim.B, 0.7f));
    if (ornate)
    {
        // Light rays behind the title and small stars at the corners.
        p.Fill((x, y) =>
        {
            // The rays start from a point 30 percent down the panel, y = 135 for a height of 450.
            float dx = x - (w / 2), dy = y - (h * 0.3f);
            float a = MathF.Atan2(dy, dx);
            // The larger-of-two test keeps the rays within a box inset by 30, just where the thin
            // line ends, so they do not run over it.
            return MathF.Max(RoundedBox(x, y, w / 2, h / 2, (w / 2) - 30, (h / 2) - 30, 18), MathF.Abs(MathF.Sin(a * 10f)) * 30f - 18f);
        }, new C(1f, 0.9f, 0.5f, 0.18f));
        // The same 44-pixel inset is used from each corner, computed from the size so that it
        // holds for other panels too.
        foreach ((float cx, float cy) in new[] { (44f, 44f), (w - 44, 44f), (44f, h - 44), (w - 44, h - 44) })
        {
            p.Fill((x, y) => Star(x, y, cx, cy, 14), new C(1f, 0.97f, 0.8f, 1f));
        }
    }
    else
    {
        foreach ((float cx, float cy) in new[] { (44f, 44f), (w - 44, 44f), (44f, h - 44), (w - 44, h - 44) })
        {
            p.Fill((x, y) => Circle(x, y, cx, cy, 6), new C(rim.R, rim.G, rim.B, 1f));
        }
    }
}

// Ten points alternate between the full radius and 45 percent of it. The first is at -90 degrees,
// which is straight up because y grows downwards.
static float Star(float x, float y, float cx, float cy, float r)
{
    var pts = new (float, float)[10];
    for (int i = 0; i < 10; i++)
    {
        float a = (-MathF.PI / 2) + (i * MathF.PI / 5);
        float rr = i % 2 == 0 ? r : r * 0.45f;
        pts[i] = (cx + (MathF.Cos(a) * rr), cy + (MathF.Sin(a) * rr));
    }

    return Polygon(x, y, pts);
}

static float Gear(float x, float y)
{
    // The teeth start at radius 30, inside the body's 38, so they join it without a gap. With a
    // half width of 11 they reach radius 55. The hole is cut from the finished union.
    float body = Circle(x, y, 64, 64, 38);
    for (int i = 0; i < 8; i++)
    {
        float a = i * MathF.PI / 4;
        float cx = 64 + (MathF.Cos(a) * 44), cy = 64 + (MathF.Sin(a) * 44);
        body = MathF.Min(body, Segment(x, y, 64 + (MathF.Cos(a) * 30), 64 + (MathF.Sin(a) * 30), cx, cy) - 11);
    }

    return MathF.Max(body, -Circle(x, y, 64, 64, 16));
}

// The guide's hand, drawn pointing up in its own frame and turned to point down-left at the
// button it shows; (x, y) are picture pixels.
static (float X, float Y) HandFrame(float x, float y)
{
    // Turn by 135 degrees about the picture's centre, then move the hand's own centre there.
    const float Cos = -0.70710677f, Sin = 0.70710677f;
    // Turns the sampled point into the hand's frame instead of turning the shape, so the shapes
    // below can be written upright. The picture's centre (80, 80) maps to (96, 92), and the
    // fingertip, at (80, 26) in the hand's frame, shows at about (45, 138) in the picture, low on
    // the left.
    float dx = x - 80f, dy = y - 80f;
    return ((dx * Cos) - (dy * Sin) + 96f, (dx * Sin) + (dy * Cos) + 92f);
}

static float Hand(float x, float y)
{
    (float u, float v) = HandFrame(x, y);
    // The parts overlap, and the smallest distance joins them into one outline, so no seams show
    // between finger, knuckles, palm and thumb.
    float finger = Segment(u, v, 80, 96, 80, 26) - 11;
    float folded = MathF.Min(MathF.Min(Circle(u, v, 102, 94, 12), Circle(u, v, 122, 98, 11)), Circle(u, v, 138, 106, 10));
    float palm = RoundedBox(u, v, 106, 120, 34, 24, 14);
    float thumb = Segment(u, v, 74, 126, 60, 104) - 10;
    return MathF.Min(MathF.Min(finger, folded), MathF.Min(palm, thumb));
}

static float HandCuff(float x, float y)
{
    (float u, float v) = HandFrame(x, y);
    // Kept apart from Hand so that it can have its own colour. It overlaps the palm by 3 pixels,
    // which closes the joint.
    return RoundedBox(u, v, 108, 150, 30, 9, 4);
}

static float HandCreases(float x, float y)
{
    (float u, float v) = HandFrame(x, y);

    // Short lines between the folded fingers and where the finger meets the palm.
    float a = Segment(u, v, 112, 92, 112, 104) - 1.6f;
    float b = Segment(u, v, 130, 98, 130, 110) - 1.6f;
    float c = Segment(u, v, 91, 100, 91, 112) - 1.6f;
    // Each crease is a line about 3 pixels wide.
    return MathF.Min(MathF.Min(a, b), c);
}

static float Income(float x, float y)
{
    // The shaft ends at y 118 including its round cap, and both bars have their lower edge there
    // too, so all three share a baseline. The head overlaps the top of the shaft.
    float arrow = MathF.Min(Segment(x, y, 64, 108, 64, 36) - 10, Polygon(x, y, [(64, 10), (104, 54), (24, 54)]));
    float bars = MathF.Min(RoundedBox(x, y, 22, 100, 12, 18, 4), RoundedBox(x, y, 106, 92, 12, 26, 4));
    return MathF.Min(arrow, bars);
}

static float NoAd(float x, float y)
{
    float frame = MathF.Abs(RoundedBox(x, y, 64, 64, 50, 36, 10)) - 7;
    float a = MathF.Min(Segment(x, y, 30, 84, 44, 44), Segment(x, y, 44, 44, 58, 84)) - 6;
    float bar = Segment(x, y, 36, 70, 52, 70) - 5;
    // Subtracting x from 72 keeps only the right half of the ring, which together with the stem
    // forms a D.
    float d = MathF.Max(MathF.Abs(Circle(x, y, 72, 64, 18)) - 6, 72 - x);
    float dStem = Segment(x, y, 72, 46, 72, 82) - 6;
    float letters = MathF.Min(MathF.Min(a, bar), MathF.Min(d, dStem));
    float slash = Segment(x, y, 14, 118, 114, 10) - 7;
    // The order matters. A wider slash, 14 against 7, is first cut from frame and letters, which
    // leaves a clear band of 7 pixels on both sides; the visible slash is added afterwards, or it
    // would be cut away as well.
    return MathF.Min(MathF.Max(MathF.Min(frame, letters), -(Segment(x, y, 14, 118, 114, 10) - 14)), slash);
}

// Signed distance to a box given by its centre and half sizes, negative inside. The radius should
// not exceed either half size. For the box centred at 64 with half size 62 and radius 40, the
// point (126, 64) gives qx = 40 and qy = -22, so the result is 40 - 40 = 0, right on the edge.
static float RoundedBox(float x, float y, float cx, float cy, float hw, float hh, float radius)
{
    float qx = MathF.Abs(x - cx) - (hw - radius);
    float qy = MathF.Abs(y - cy) - (hh - radius);
    float outside = MathF.Sqrt((MathF.Max(qx, 0f) * MathF.Max(qx, 0f)) + (MathF.Max(qy, 0f) * MathF.Max(qy, 0f)));
    // The first term counts outside the inner box and the second inside it, so at any point at
    // most one of them is not zero.
    return outside + MathF.Min(MathF.Max(qx, qy), 0f) - radius;
}

static float Circle(float x, float y, float cx, float cy, float r) => MathF.Sqrt(((x - cx) * (x - cx)) + ((y - cy) * (y - cy))) - r;

// Plain distance to a line piece, never negative. Callers subtract half the wanted thickness,
// which also gives round ends. The two ends must differ, since equal ones divide 0 by 0 and yield
// NaN.
static float Segment(float x, float y, float ax, float ay, float bx, float by)
{
    float pax = x - ax, pay = y - ay, bax = bx - ax, bay = by - ay;
    // Position of the nearest point along the line, held between 0 and 1 so that points beyond an
    // end are measured to that end.
    float h = Math.Clamp(((pax * bax) + (pay * bay)) / ((bax * bax) + (bay * bay)), 0f, 1f);
    float dx = pax - (bax * h), dy = pay - (bay * h);
    return MathF.Sqrt((dx * dx) + (dy * dy));
}

// Distance to the nearest edge, with the sign set by counting how many edges a horizontal ray from
// the point crosses: an odd number means inside. The direction in which the corners are listed
// does not matter.
static float Polygon(float x, float y, (float X, float Y)[] v)
{
    float d = float.MaxValue;
    bool inside = false;
    // j trails i by one and starts at the last corner, so the closing edge is included.
    for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
    {
        d = MathF.Min(d, Segment(x, y, v[j].X, v[j].Y, v[i].X, v[i].Y));
        // The first test passes only if the edge's ends lie on different sides of y. It therefore
        // also keeps horizontal edges away from the division, and a corner shared by two edges is
        // not counted twice.
        if (((v[i].Y > y) != (v[j].Y > y)) && (x < ((v[j].X - v[i].X) * (y - v[i].Y) / (v[j].Y - v[i].Y)) + v[i].X))
        {
            inside = !inside;
        }
    }

    return inside ? -d : d;
}

/// <summary>
/// A colour with parts from 0 to 1, not multiplied by its alpha; Blend does that multiplication
/// when painting.
/// </summary>
internal readonly record struct C(float R, float G, float B, float A);

/// <summary>
/// A canvas of w by h pixels that collects painted layers and converts them to bytes at the end.
/// Layers are painted in call order, each over the earlier ones.
/// </summary>
internal sealed class Picture(int w, int h)
{
    /// <summary>
    /// Four floats for each pixel in the order R, G, B, A, with the colour multiplied by alpha. The
    /// zeros of a new array mean fully transparent.
    /// </summary>
    private readonly float[] px = new float[w * h * 4];

    public int W => w;

    public int H => h;

    // Paints colour c over the picture where the distance is negative, with a one-pixel soft edge;
    // with fade, the alpha also falls off towards the picture's centre distance.
    public void Fill(Func<float, float, float> sdf, C c, float fade = 0)
    {
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                // Shapes are sampled at the middle of each pixel, not at its corner.
                float fx = x + 0.5f, fy = y + 0.5f;
                // Coverage from the distance: -0.5 or less is full, 0 on the edge is half, and 0.5
                // or more is none.
                float cover = Math.Clamp(0.5f - sdf(fx, fy), 0f, 1f);
                // Zero turns the fade off. Otherwise fade is the radius in pixels at which the
                // alpha reaches nothing.
                if (fade > 0)
                {
                    float dx = fx - (w / 2f), dy = fy - (h / 2f);
                    cover *= Math.Clamp(1f - (MathF.Sqrt((dx * dx) + (dy * dy)) / fade), 0f, 1f);
                }

                Blend(x, y, c, cover);
            }
        }
    }

    /// <summary>
    /// Paints a shape with a colour that runs from top to bottom. The blend spans the whole picture
    /// and not the shape, so a shape starting at row 16 of 450 begins about 4 percent of the way
    /// along. The alpha of both colours is ignored and taken as 1, and h must be at least 2.
    /// </summary>
    public void Gradient(Func<float, float, float> sdf, C top, C bottom)
    {
        for (int y = 0; y < h; y++)
        {
            float t = y / (float)(h - 1);
            var c = new C(top.R + ((bottom.R - top.R) * t), top.G + ((bottom.G - top.G) * t), top.B + ((bottom.B - top.B) * t), 1f);
            for (int x = 0; x < w; x++)
            {
                Blend(x, y, c, Math.Clamp(0.5f - sdf(x + 0.5f, y + 0.5f), 0f, 1f));
            }
        }
    }

    // Straight (not premultiplied) RGBA. Fully transparent pixels take the colour of the painted
    // pixels nearest them instead of black: filtering and the smaller mipmaps mix them into the
    // edge, where black would draw a dark rim round every shape.
    public byte[] Bytes()
    {
        byte[] b = new byte[px.Length];
        var known = new bool[w * h];
        for (int i = 0; i < px.Length; i += 4)
        {
            float a = px[i + 3];
            for (int k = 0; k < 3; k++)
            {
                // Divides the alpha back out. Where nothing was painted the test avoids a division
                // by zero and gives black, which Bleed then replaces.
                b[i + k] = (byte)Math.Clamp(MathF.Round((a > 0 ? px[i + k] / a : 0f) * 255f), 0f, 255f);
            }

            b[i + 3] = (byte)Math.Clamp(MathF.Round(a * 255f), 0f, 255f);
            // Judged by the rounded byte, so a pixel with a trace of alpha that rounds to 0 counts
            // as unpainted and gets its colour from its neighbours.
            known[i / 4] = b[i + 3] > 0;
        }

        // Changes colours alone, so the alpha bytes, and with them the visible shape, stay as
        // computed.
        Bleed(b, known);
        return b;
    }

    // Grows the painted colours outwards a ring of pixels at a time (each new pixel the mean of its
    // painted neighbours), then gives whatever is left the mean of all painted pixels.
    private void Bleed(byte[] b, bool[] known)
    {
        // Pixels filled during a pass are noted here and join known when it ends. With one array
        // they would feed pixels later in the same pass, and the colour would run to the right and
        // down.
        var next = new bool[known.Length];
        // At most 16 rings are grown, which bounds the work on large empty areas.
        for (int ring = 0; ring < 16; ring++)
        {
            Array.Copy(known, next, known.Length);
            bool grew = false;
            for (int y = 0; y < h; y++)
            {
                for (int x = 0; x < w; x++)
                {
                    if (known[(y * w) + x])
                    {
                        continue;
                    }

                    int r = 0, g = 0, bl = 0, n = 0;
                    for (int dy = -1; dy <= 1; dy++)
                    {
                        for (int dx = -1; dx <= 1; dx++)
                        {
                            int nx = x + dx, ny = y + dy;
                            // Skips neighbours outside the picture and those without a colour yet.
                            // The pixel itself is among the nine but is unknown, so it drops out
                            // here too.
                            if (nx < 0 || ny < 0 || nx >= w || ny >= h || !known[(ny * w) + nx])
                            {
                                continue;
                            }

                            int j = ((ny * w) + nx) * 4;
                            r += b[j];
                            g += b[j + 1];
                            bl += b[j + 2];
                            n++;
                        }
                    }

                    if (n > 0)
                    {
                        int i = ((y * w) + x) * 4;
                        // Adding half the count rounds to the nearest value: a sum of 500 over 3
                        // neighbours gives 167, where plain division would give 166.
                        b[i] = (byte)((r + (n / 2)) / n);
                        b[i + 1] = (byte)((g + (n / 2)) / n);
                        b[i + 2] = (byte)((bl + (n / 2)) / n);
                        next[(y * w) + x] = true;
                        grew = true;
                    }
                }
            }

            Array.Copy(next, known, known.Length);
            // Stops early once a pass fills nothing, either because the picture is full or because
            // it has no painted pixel to start from.
            if (!grew)
            {
                break;
            }
        }

        // The mean covers the pixels grown above as well as the painted ones. The sums are long so
        // that large pictures cannot overflow them.
        long sr = 0, sg = 0, sb = 0, count = 0;
        for (int p = 0; p < known.Length; p++)
        {
            if (known[p])
            {
                sr += b[p * 4];
                sg += b[(p * 4) + 1];
                sb += b[(p * 4) + 2];
                count++;
            }
        }

        // The test on count avoids a division by zero for a picture with nothing painted, which
        // stays black and transparent.
        for (int p = 0; p < known.Length && count > 0; p++)
        {
            if (!known[p])
            {
                b[p * 4] = (byte)(sr / count);
                b[(p * 4) + 1] = (byte)(sg / count);
                b[(p * 4) + 2] = (byte)(sb / count);
            }
        }
    }

    // Premultiplied "over"; a colour with alpha 0 erases (used to cut highlights).
    private void Blend(int x, int y, C c, float cover)
    {
        // Most shapes cover part of the picture, so pixels outside them leave here unchanged.
        if (cover <= 0f)
        {
            return;
        }

        int i = ((y * w) + x) * 4;
        if (c.A <= 0f)
        {
            return;
        }

        // Effective alpha of this layer at this pixel: a colour of alpha 0.8 on a half-covered
        // edge counts as 0.4, and 0.6 of what was there remains.
        float a = c.A * cover;
        px[i] = (c.R * a) + (px[i] * (1 - a));
        px[i + 1] = (c.G * a) + (px[i + 1] * (1 - a));
        px[i + 2] = (c.B * a) + (px[i + 2] * (1 - a));
        // Follows the same rule as the colours, so alpha stays within 0 to 1 however many layers
        // are painted, and Bytes can divide by it.
        px[i + 3] = a + (px[i + 3] * (1 - a));
    }
}
