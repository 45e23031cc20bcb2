/*
 * Builds a paged guide in two stages. WriteArt runs first: it renders and saves the pictures and
 * returns them as an Art, which Build needs. Build sets up the paged view, the arrows and the
 * dots, and has StepPage lay out one page per entry of Steps; StepPage draws the common parts and
 * then calls the entry's own picture method to fill the box on the right. The page count, the dots
 * and the numbers all come from Steps, so a new page needs only a new entry there with its picture
 * method.
 */
using System.Numerics;
using Hornbill.App.App;
using Hornbill.Engine.Assets;
using Hornbill.Engine.Core;
using Hornbill.Engine.Mathematics;
using Hornbill.Engine.Rendering;
using Hornbill.Engine.Runtime;
using Hornbill.Engine.UI;
using Hornbill.Studio.Volumes;

namespace Hornbill.Studio.Scenes;

/// <summary>
/// The how-to scene "HowTo", reached from the home screen: the app's steps on pages that a drag or a flick turns
/// (or the arrow buttons), dots that mark the page shown, and on the last page a button back to the books.
/// Every page says its step in English and Thai beside a picture: the app's own buttons, a slideshow of the books'
/// pages, or the table of keys and mouse moves.
/// </summary>
public static class HowToScene
{
    /// <summary>
    /// HomeScene passes this as the argument of its how-to button, so the scene must be registered
    /// under the same name.
    /// </summary>
    public const string Name = "HowTo";
    /// <summary>
    /// One size serves the view, the content, each page and the arrows' distance from the middle.
    /// The offsets inside StepPage are plain numbers fitted to 1040 by 470 and do not follow a
    /// change here.
    /// </summary>
    public static readonly Vector2 PageSize = new(1040, 470);

    /// <summary>The pictures of the how-to, written under the scene folder: the page indicator's two dots and the first page of each book.</summary>
    public sealed record Art(Sprite Selected, Sprite Unselected, Sprite[] BookPages);

    /// <summary>
    /// Writes files as well as returning sprites. Each picture gets a path relative to the scene
    /// folder, and that same path names the decoded texture. Files already there are overwritten.
    /// </summary>
    public static Art WriteArt(string sceneFolder, IReadOnlyList<VolumeSource> volumes)
    {
        // Creates the scene folder too if it is missing; the writes below would fail without the
        // subfolder.
        Directory.CreateDirectory(Path.Combine(sceneFolder, "howto"));
        // Volumes without pages are dropped first, since Pages[0] would throw for them. ToArray
        // runs the query once, here: left lazy, it would render and write the files again on each
        // enumeration. The order of the volumes becomes the order of the slideshow.
        var pages = volumes.Where(v => v.Pages.Count > 0).Select(v =>
        {
            string path = $"howto/{v.Id}_page1.png";
            byte[] png = PageArt.PageRenderer.RenderPng(v, v.Pages[0], 1, scale: 0.2f);
            File.WriteAllBytes(Path.Combine(sceneFolder, path), png);
            return new Sprite(ImageCodec.Decode(png, path));
        }).ToArray();
        return new Art(Dot(sceneFolder, "howto/dot_on.png", 26, Palette.Primary), Dot(sceneFolder, "howto/dot_off.png", 16, Palette.Muted), pages);
    }

    /// <summary>
    /// Draws the disc pixel by pixel, saves it as a PNG and returns a sprite of the same texture,
    /// which carries its relative path as its name.
    /// </summary>
    private static Sprite Dot(string sceneFolder, string path, int size, Color colour)
    {
        var texture = new Texture2D(size, size) { Name = path };
        float r = size / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // a disc with a soft one-pixel rim
                float d = MathF.Sqrt((x + 0.5f - r) * (x + 0.5f - r) + (y + 0.5f - r) * (y + 0.5f - r));
                // Opacity is the distance left to the rim, held between 0 and 1. For size 26 the
                // radius is 13: a pixel next to the middle has d of about 0.7 and is solid, the
                // one at x 0, y 12 has d of about 12.5 and gets roughly 0.49, and a corner is
                // clear.
                float a = Math.Clamp(r - d, 0f, 1f);
                texture.SetPixel(x, y, new Color(colour.R, colour.G, colour.B, a));
            }
        File.WriteAllBytes(Path.Combine(sceneFolder, path), ImageCodec.EncodePng(texture));
        return new Sprite(texture);
    }

    /// <summary>
    /// Picture is a method that draws into the empty box StepPage gives it, 400 by 400, with
    /// offsets usually counted from the box's middle.
    /// </summary>
    private sealed record Step(string Title, string TitleThai, string Text, string TextThai, Action<UiKit, SceneObject, Art> Picture);

    /// <summary>
    /// The order here is the page order, and the digit on each page is the index plus one. The
    /// entries hold references to the picture methods and do not call them, so it does no harm that
    /// Keys, further down, is initialised after this table.
    /// </summary>
    private static readonly Step[] Steps =
    [
        new("Choose your book", "เลือกหนังสือ",
            "On the home screen press Open on your book, then ดาวน์โหลด (download). The pages come to this device once; afterwards the book opens at once.",
            "ที่หน้าแรกกด เปิด ที่หนังสือของคุณ แล้วกด ดาวน์โหลด ครั้งเดียว ครั้งต่อไปเปิดได้ทันที",
            BookPicture),
        new("Point the camera at a page", "ส่องกล้องไปที่หน้าหนังสือ",
            "Press Play AR and hold the camera over a printed page: its model, video or lesson appears on the page. No camera? The virtual desk shows the pages: keys 1–9 choose one.",
            "กด เล่น AR แล้วส่องกล้องที่หน้าหนังสือ โมเดล วิดีโอ หรือบทเรียนจะปรากฏบนหน้า ไม่มีกล้อง? กดปุ่ม 1–9 เพื่อเลือกหน้า",
            BookPagesPicture),
        new("Keep it on the screen", "เก็บไว้บนหน้าจอ",
            "Move the camera away from the page (key 0 on the desk), or press Lock: the content stays on the screen, even without the book.",
            "เลื่อนกล้องออกจากหน้า (ปุ่ม 0) หรือกด Lock เนื้อหาจะอยู่บนหน้าจอต่อ แม้ไม่มีหนังสือ",
            LockPicture),
        new("Turn, move and zoom", "หมุน เลื่อน และซูม",
            "One finger (drag with the left mouse button) turns the model. Two fingers (drag with the right button) slide it and tilt the view. Pinch (the mouse wheel, or Ctrl and drag) zooms. Reset puts it back.",
            "ใช้นิ้วเดียวลากเพื่อหมุน ใช้สองนิ้วลากเพื่อเลื่อนและเอียง จีบนิ้ว (ล้อเมาส์) เพื่อซูม กด Reset เพื่อกลับที่เดิม",
            GesturePicture),
        new("Play, like, capture, close", "เล่น ถูกใจ ถ่ายภาพ ปิด",
            "Play and pause the animation or video, like the page, capture the screen into your pictures, and Close to go back to the camera. A lesson starts over after Close.",
            "เล่นและหยุดภาพเคลื่อนไหวหรือวิดีโอ กดถูกใจ ถ่ายภาพหน้าจอเก็บไว้ และกดปิดเพื่อกลับไปที่กล้อง บทเรียนจะเริ่มใหม่หลังปิด",
            ButtonsPicture),
        new("Keys and mouse", "ปุ่มและเมาส์",
            "Everything the keyboard and the mouse do, in one table: scroll it with the wheel or a drag, and both columns move together.",
            "ทุกอย่างที่แป้นพิมพ์และเมาส์ทำได้ในตารางเดียว เลื่อนด้วยล้อเมาส์หรือลาก ทั้งสองคอลัมน์เลื่อนไปด้วยกัน",
            KeysTable),
    ];

    /// <summary>
    /// Read from the table, so it stays right when steps are added or removed.
    /// </summary>
    public static int PageCount => Steps.Length;

    /// <summary>
    /// The order matters in places: the view and its pages exist before the scroll and snap
    /// components are added to it, and the snap exists before the finish component takes it.
    /// </summary>
    public static void Build(World world, Art art)
    {
        var ui = new UiKit(world);
        var manager = new SceneObject(world, "SceneManager").AddComponent<SceneManager>();
        new SceneObject(world, "BackKey").AddComponent<SystemEscLogo>();

        var canvas = ui.Canvas("Canvas");
        // the pages keep their width for the snap, so a narrow (4:3) screen shows the whole width of the layout, a
        // little smaller, rather than cut the arrows off
        canvas.GetComponent<CanvasScaler>()!.ScreenMatchMode = ScreenMatchMode.Expand;
        ui.Panel(ui.Fill(canvas, "Background"), Palette.Paper);
        var header = UiKit.Band(ui.Rect(canvas, "Header", new(0.5f, 1), new(0, -45), new(1280, 90)), 1);
        ui.Panel(header, Palette.Primary);
        ui.Label(header, "Title", "How to use Hornbill · วิธีใช้งาน", Palette.Heading, Palette.PrimaryText, new(0.5f, 0.5f), Vector2.Zero, new(800, 60), style: FontStyle.Bold);
        ui.Button(header, "BtnBack", "‹ Home", new(0, 0.5f), new(90, 0), new(140, 56), manager, nameof(SceneManager.GotoScene), AppScenes.Home, Palette.Card, Palette.Primary);

        // the paged view: the pages sit side by side in a content as wide as all of them
        var view = ui.Rect(canvas, "HowToPages", new(0.5f, 0.5f), new(0, 5), PageSize);
        // The view's own background, behind the pages; the mask added next cuts off whatever
        // reaches outside the view, which hides the neighbouring pages.
        ui.Panel(view, Palette.Card);
        view.AddComponent<Mask>();
        var pages = ui.Rect(view, "Pages", new(0.5f, 0.5f), Vector2.Zero, PageSize);
        // Pages are added in step order under one parent, so a page's place among the children
        // matches its index in Steps. They all get the same centred position here; this loop does
        // not spread them out.
        for (int i = 0; i < Steps.Length; i++) StepPage(ui, pages, i, Steps[i], art);
        var scroll = view.AddComponent<ScrollRect>();
        scroll.Content = pages.GetComponent<RectTransform>();
        scroll.Horizontal = true;
        scroll.Vertical = false;
        // the snap glides the pages; the scroll view's own glide would fight it
        scroll.Inertia = false;
        // Sits on the same object as the ScrollRect, whose content holds the pages. Its arrows,
        // dots and sprites are assigned below.
        var snap = view.AddComponent<ScrollSnapRect>();

        // The arrows are children of the canvas, not of the view, or the mask would cut them off.
        // Half the page plus 60 puts their centres at 580 either side, which leaves 25 between
        // page and arrow. They get no target or method here, since the snap is handed the objects
        // themselves.
        snap.prevButton = ui.Button(canvas, "BtnPrev", "‹", new(0.5f, 0.5f), new(-PageSize.X / 2 - 60, 5), new(70, 110), colour: Palette.Primary, textSize: Palette.Title).SceneObject;
        snap.nextButton = ui.Button(canvas, "BtnNext", "›", new(0.5f, 0.5f), new(PageSize.X / 2 + 60, 5), new(70, 110), colour: Palette.Primary, textSize: Palette.Title).SceneObject;

        // Each dot has a slot 40 wide with its centre at 20 + 40 * i. Six steps give a strip of
        // 240 with centres from 20 to 220, so the row stays centred however many steps there are.
        var icons = ui.Rect(canvas, "PageIcons", new(0.5f, 0), new(0, 95), new(40 * Steps.Length, 30));
        for (int i = 0; i < Steps.Length; i++)
        {
            var icon = ui.Rect(icons, "Icon" + i, new(0, 0.5f), new(20 + 40 * i, 0), new(16, 16)).AddComponent<Image>();
            // All dots start unselected; marking the current one is left to the snap, which
            // receives the strip and both sprites below.
            icon.Sprite = art.Unselected;
            icon.RaycastTarget = false;
        }
        snap.pageSelectionIcons = icons.Transform;
        snap.selectedPage = art.Selected;
        snap.unselectedPage = art.Unselected;

        // below the last page's button to the books, which sits at the same height as the dots
        ui.Label(canvas, "Swipe", "Drag or flick the page, or press the arrows · ลากหรือปัดหน้า หรือกดลูกศร", Palette.Small, Palette.Muted, new(0.5f, 0), new(0, 36), new(1000, 30));
        // Receives both the snap and the button, so it can tie the button to the page shown. The
        // button is not hidden here, and its press goes through the SceneManager like the one in
        // the header.
        var finish = new SceneObject(world, "Finish").AddComponent<HowToFinish>();
        finish.scrollSnap = snap;
        finish.goBtn = ui.Button(canvas, "BtnGo", "Choose a book · เลือกหนังสือ", new(1, 0), new(-220, 95), new(400, 60), manager, nameof(SceneManager.GotoScene), AppScenes.Home, Palette.Good, textSize: Palette.Small).SceneObject;
    }

    /// <summary>
    /// Lays out the parts that all pages share, then lets the step draw its picture. The text boxes
    /// run from x 40 to 600 and the picture from 610 to 1010, so neither can grow much wider
    /// without overlapping.
    /// </summary>
    private static void StepPage(UiKit ui, SceneObject pages, int index, Step step, Art art)
    {
        var page = ui.Rect(pages, "Page" + index, new(0.5f, 0.5f), Vector2.Zero, PageSize);
        // each page takes drags itself so the view's drag starts anywhere on it
        ui.Panel(page, Palette.Card);
        // The badge takes x 30 to 110, which is why the titles start at 120 while the longer text
        // below it starts at 40.
        var badge = ui.Rect(page, "Number", new(0, 1), new(70, -70), new(80, 80));
        ui.Panel(badge, Palette.Accent).RaycastTarget = false;
        ui.Label(badge, "Digit", (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), Palette.Title, Palette.PrimaryText, new(0.5f, 0.5f), Vector2.Zero, new(80, 80), style: FontStyle.Bold);
        ui.Label(page, "Title", step.Title, Palette.Heading, Palette.Ink, new(0, 1), new(400, -52), new(560, 44), TextAnchor.MiddleLeft, FontStyle.Bold);
        ui.Label(page, "TitleThai", step.TitleThai, Palette.Body, Palette.Primary, new(0, 1), new(400, -92), new(560, 36), TextAnchor.MiddleLeft);
        // The English box ends 300 below the top and the Thai one starts at 315. Longer wording
        // has to fit these fixed heights of 170 and 120, as nothing here resizes them.
        ui.Label(page, "Text", step.Text, 21, Palette.Ink, new(0, 1), new(320, -215), new(560, 170), TextAnchor.UpperLeft);
        ui.Label(page, "TextThai", step.TextThai, 21, Palette.Muted, new(0, 1), new(320, -375), new(560, 120), TextAnchor.UpperLeft);
        var picture = ui.Rect(page, "Picture", new(1, 0.5f), new(-230, 0), new(400, 400));
        // Not a raycast target, so a drag that starts on the picture's background falls through to
        // the page.
        ui.Panel(picture, Palette.Field).RaycastTarget = false;
        // Called last, so the step's drawing lies over the background panel.
        step.Picture(ui, picture, art);
    }

    /// <summary>A look-alike of one of the app's buttons, for a picture (it does nothing).</summary>
    private static void Fake(UiKit ui, SceneObject parent, string name, string caption, Vector2 at, Vector2 size, Color colour, int textSize = Palette.Small)
    {
        // Only a coloured panel and a caption, with no button component. The panel ignores the
        // pointer so that the page behind still gets the drag, and the caption is 4 narrower on
        // each side and 2 lower at top and bottom than the panel.
        var obj = ui.Rect(parent, name, new(0.5f, 0.5f), at, size);
        ui.Panel(obj, colour).RaycastTarget = false;
        ui.Label(obj, "Caption", caption, textSize, Palette.PrimaryText, new(0.5f, 0.5f), Vector2.Zero, size - new Vector2(8, 4), style: FontStyle.Bold);
    }

    /// <summary>
    /// A still picture read from left to right: the card ends at x 0, the arrow fills 0 to 60 and
    /// the download button is centred at 110.
    /// </summary>
    private static void BookPicture(UiKit ui, SceneObject p, Art art)
    {
        var card = ui.Rect(p, "Book", new(0.5f, 0.5f), new(-90, 40), new(180, 220));
        ui.Panel(card, Palette.Card).RaycastTarget = false;
        ui.Panel(ui.Rect(card, "Band", new(0.5f, 1), new(0, -40), new(180, 80)), Palette.Good).RaycastTarget = false;
        ui.Label(card, "Subject", "Biology", Palette.Body, Palette.PrimaryText, new(0.5f, 1), new(0, -40), new(170, 40), style: FontStyle.Bold);
        Fake(ui, card, "Open", "Open · เปิด", new(0, -70), new(150, 46), Palette.Good);
        ui.Label(p, "Arrow", "▶", Palette.Body, Palette.Accent, new(0.5f, 0.5f), new(30, 40), new(60, 60));
        Fake(ui, p, "Download", "ดาวน์โหลด", new(110, 40), new(150, 56), Palette.Primary, Palette.Body);
        var bar = ui.Rect(p, "Progress", new(0.5f, 0.5f), new(0, -140), new(320, 22));
        ui.Panel(bar, Palette.Card).RaycastTarget = false;
        // Anchored to the bar's left end, with its centre at half its width, so it starts flush:
        // 220 of 320 looks about two thirds done. To change the amount, change the width and keep
        // the x offset at half of it.
        ui.Panel(ui.Rect(bar, "Fill", new(0, 0.5f), new(110, 0), new(220, 22)), Palette.Good).RaycastTarget = false;
    }

    /// <summary>A slideshow of the books' first pages, the pictures the camera looks for.</summary>
    private static void BookPagesPicture(UiKit ui, SceneObject p, Art art)
    {
        // The component sits on the picture box itself and, unlike the look-alikes on other pages,
        // its two buttons are real and call its Prev and Next.
        var show = p.AddComponent<HowToSlide>();
        show.sprites = art.BookPages;
        show.image = ui.Rect(p, "Slide", new(0.5f, 0.5f), new(0, 20), new(240, 340)).AddComponent<Image>();
        // Keeps a page's proportions inside the 240 by 340 frame, so books of different shapes are
        // not stretched.
        show.image.PreserveAspect = true;
        show.image.RaycastTarget = false;
        show.prev = ui.Button(p, "BtnSlidePrev", "‹", new(0.5f, 0.5f), new(-160, 20), new(56, 80), show, nameof(HowToSlide.Prev), colour: Palette.Primary, textSize: Palette.Heading);
        show.next = ui.Button(p, "BtnSlideNext", "›", new(0.5f, 0.5f), new(160, 20), new(56, 80), show, nameof(HowToSlide.Next), colour: Palette.Primary, textSize: Palette.Heading);
        // Shows the first state by hand, such as 1/3 for three books; the label is also given to
        // the slide component so that it can be updated.
        show.text_path = ui.Label(p, "SlideCaption", $"1/{art.BookPages.Length}", Palette.Small, Palette.Ink, new(0.5f, 0), new(0, 16), new(200, 26), style: FontStyle.Bold);
    }

    /// <summary>
    /// A dark screen with a block for the model. The block ends at x 15 and the two buttons start
    /// at 60, so they do not overlap.
    /// </summary>
    private static void LockPicture(UiKit ui, SceneObject p, Art art)
    {
        var screen = ui.Rect(p, "Screen", new(0.5f, 0.5f), new(0, 20), new(340, 260));
        ui.Panel(screen, Palette.Ink).RaycastTarget = false;
        ui.Panel(ui.Rect(screen, "Model", new(0.5f, 0.5f), new(-40, -10), new(110, 110)), Palette.Accent).RaycastTarget = false;
        Fake(ui, screen, "Close", "✕ Close", new(110, 95), new(100, 40), Palette.Danger);
        Fake(ui, screen, "Lock", "Lock", new(110, -95), new(100, 40), Palette.Primary);
        ui.Label(p, "Note", "no book needed · ไม่ต้องมีหนังสือ", Palette.Small, Palette.Ink, new(0.5f, 0), new(0, 40), new(380, 30));
    }

    /// <summary>
    /// Each row pairs a touch gesture with its mouse counterpart and the effect they share,
    /// matching the wording of the step's text.
    /// </summary>
    private static void GesturePicture(UiKit ui, SceneObject p, Art art)
    {
        (string Hand, string Mouse, string Does)[] rows =
        [
            ("1 finger", "left drag", "turn · หมุน"),
            ("2 fingers", "right drag", "slide, tilt · เลื่อน เอียง"),
            ("pinch", "wheel · Ctrl+drag", "zoom · ซูม"),
        ];
        for (int i = 0; i < rows.Length; i++)
        {
            // Rows are 100 high and 115 apart, so their centres lie 70, 185 and 300 below the top.
            // The last one ends at 350 of the box's 400, which leaves no room for a fourth.
            var row = ui.Rect(p, "Gesture" + i, new(0.5f, 1), new(0, -70 - 115 * i), new(370, 100));
            ui.Panel(row, Palette.Card).RaycastTarget = false;
            Fake(ui, row, "Hand", rows[i].Hand, new(-110, 18), new(130, 40), Palette.Primary);
            ui.Label(row, "Mouse", rows[i].Mouse, 15, Palette.Muted, new(0.5f, 0.5f), new(-110, -25), new(170, 30));
            ui.Label(row, "Does", rows[i].Does, Palette.Small, Palette.Ink, new(0.5f, 0.5f), new(75, 0), new(210, 80), style: FontStyle.Bold);
        }
    }

    private static void ButtonsPicture(UiKit ui, SceneObject p, Art art)
    {
        (string Caption, Color Colour)[] buttons =
        [
            ("▶ Play", Palette.Good), ("|| Pause", Palette.Primary), ("♥ Like", Palette.Accent),
            ("◉ Capture", Palette.Primary), ("Reset", Palette.Primary), ("✕ Close", Palette.Danger),
        ];
        // Two columns filled row by row: the remainder picks the side and the whole-number
        // division picks the row. Index 3 goes to x 90, y 10. The rows sit at 120, 10 and -100; a
        // seventh button would land at -210, past the box's lower edge at -200.
        for (int i = 0; i < buttons.Length; i++)
            Fake(ui, p, "Button" + i, buttons[i].Caption, new(i % 2 == 0 ? -90 : 90, 120 - (i / 2) * 110), new(160, 56), buttons[i].Colour, Palette.Body);
    }

    /// <summary>
    /// Both columns of the table read this one list, so an input and its effect keep the same row
    /// number. Adding a pair lengthens both columns alike.
    /// </summary>
    private static readonly (string Input, string Does)[] Keys =
    [
        ("1–9", "look at that page"), ("0", "look away: it stays"), ("arrows", "move the camera"), ("Z / X", "zoom in / out"),
        ("W / S", "tilt the camera"), ("A / D", "turn the camera"), ("Q / E", "roll the camera"), ("Escape", "back"),
        ("click", "press a button"), ("left drag", "turn a locked model"), ("right drag", "slide and tilt it"),
        ("wheel", "zoom it, scroll a list"), ("Ctrl+drag", "zoom it"),
    ];

    /// <summary>Two scroll views kept at one height by a scroll table: the inputs and what each does.</summary>
    private static void KeysTable(UiKit ui, SceneObject p, Art art)
    {
        const float rowHeight = 40, height = 340;
        // Builds one scrolling column and returns its ScrollRect; the text function picks which
        // half of each pair is shown. Both columns need equal row and view heights, otherwise the
        // same scroll position would show different rows.
        ScrollRect Column(string name, float x, float width, Func<(string Input, string Does), string> text, FontStyle style)
        {
            var view = ui.Rect(p, name, new(0.5f, 0.5f), new(x, -20), new(width, height));
            ui.Panel(view, Palette.Card);
            view.AddComponent<Mask>();
            // Tall enough for the whole list: 13 rows of 40 make 520, against a view of 340, so
            // 180 is left to scroll.
            var rows = ui.Rect(view, "Rows", new(0.5f, 1), Vector2.Zero, new(width, rowHeight * Keys.Length));
            var rect = rows.GetComponent<RectTransform>()!;
            // With anchor and pivot both at the top, position 0 puts the first row at the view's
            // upper edge. A centred pivot would leave half the list above it.
            rect.Pivot = new Vector2(0.5f, 1);
            ui.Panel(rows, Palette.Card);
            for (int i = 0; i < Keys.Length; i++)
            {
                // The centre of row i is half a row below its top: -20, -60 and so on to -500 for
                // the last.
                var row = ui.Rect(rows, "Row" + i, new(0.5f, 1), new(0, -rowHeight * i - rowHeight / 2), new(width, rowHeight));
                // Shades the odd rows only; the even ones show the panel behind the list. The
                // shading ignores the pointer, so drags reach that panel.
                if (i % 2 == 1) ui.Panel(row, Palette.Field).RaycastTarget = false;
                ui.Label(row, "Text", text(Keys[i]), Palette.Small, Palette.Ink, new(0.5f, 0.5f), Vector2.Zero, new(width - 16, rowHeight), TextAnchor.MiddleLeft, style);
            }
            var scroll = view.AddComponent<ScrollRect>();
            scroll.Content = rect;
            scroll.Horizontal = false;
            scroll.Vertical = true;
            // Ties the wheel's step to the row height, so both change together.
            scroll.ScrollSensitivity = rowHeight;
            return scroll;
        }
        // The headings stand outside the scrolling views, so they stay put while the rows move.
        // Their x and width repeat those passed to Column below and must change with them.
        ui.Label(p, "InputHead", "key · mouse", Palette.Small, Palette.Primary, new(0.5f, 1), new(-125, -14), new(130, 26), style: FontStyle.Bold);
        ui.Label(p, "DoesHead", "does · ทำอะไร", Palette.Small, Palette.Primary, new(0.5f, 1), new(70, -14), new(250, 26), style: FontStyle.Bold);
        // The columns span -190 to -60 and -55 to 195, which leaves a gap of 5 and just fits the
        // box's edges at 200 either side.
        var keys = Column("TableKeys", -125, 130, k => k.Input, FontStyle.Bold);
        var does = Column("TableActions", 70, 250, k => k.Does, FontStyle.Normal);
        // Has no size because it draws nothing; the object only carries the component that links
        // the two columns.
        var table = ui.Rect(p, "Table01", new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero).AddComponent<ScrollTable>();
        table.scrollRectTon = keys;
        table.scrollRectBi = does;
        // Each column reports to its own callback, and useEventValue passes the event's value on
        // instead of the null argument. The pairing must match the two fields set above: keys with
        // scrollRectTon, does with scrollRectBi. Both directions are wired, so either column can
        // lead.
        keys.OnValueChanged.Persistent.Add(new Engine.Events.PersistentCall(table, nameof(ScrollTable.scrollRectTonCallBack), null, useEventValue: true));
        does.OnValueChanged.Persistent.Add(new Engine.Events.PersistentCall(table, nameof(ScrollTable.scrollRectBiCallBack), null, useEventValue: true));
    }
}
