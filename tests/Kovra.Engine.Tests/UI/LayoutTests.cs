/*
 * Checks where the UI puts its boxes: anchors and offsets, layout groups, size fitting, a
 * scrolling grid that reuses its cells, and a list that wraps around. Each test builds elements on
 * the canvas of a UITestKit, lets the layout run by stepping the host or forcing an update, and
 * compares the resulting boxes with sums worked out by hand. The numbers assume a canvas of 1920
 * by 1080 with Y pointing up. The grid and the list get their content from test code that records
 * what was asked for or shown.
 */
using Kovra.Engine;
using Microsoft.Xna.Framework;

namespace Kovra.Engine.Tests;

public class LayoutTests
{
    [Fact]
    public void Anchors_pivot_and_offsets_place_the_box()
    {
        using var kit = new UITestKit();
        var panel = UIFactory.Element("Panel", kit.Canvas);
        panel.Stretch(100, 200, 50, 150);            // left, right, top, bottom
        var child = UIFactory.Element("Child", panel);
        // All three anchor and pivot points are the parent's upper right corner, so the last two
        // arguments put the child's own corner 10 units inside it and make it 300 by 100.
        child.Set(new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1), new Vector2(-10, -10), new Vector2(300, 100));
        Canvas.ForceUpdateCanvases();
        // The box is 100 to 1920 − 200 = 1720 across and 150 to 1080 − 50 = 1030 up. The child's
        // corner is then at (1710, 1020).
        Assert.Equal(Rect.MinMax(100, 150, 1720, 1030), panel.WorldRect());
        Assert.Equal(Rect.MinMax(1410, 920, 1710, 1020), child.WorldRect());
        Assert.Equal(new Vector2(100, 150), panel.offsetMin);
        // Offsets are measured from the anchors towards positive X and Y, so insets from the right
        // and the top come out negative.
        Assert.Equal(new Vector2(-200, -50), panel.offsetMax);
        // Local coordinates count from the pivot, here the upper right corner, so that corner is
        // zero and the rest of the box is negative.
        var local = child.ReferenceToLocal(new Vector2(1710, 1020));
        Assert.Equal(Vector2.Zero, local);
        // Window coordinates run downwards from the top: 1080 − 1020 = 60. The next line goes the
        // other way, from 160 down to 920 up, which is 100 below the pivot.
        Assert.Equal(new Vector2(1710, 60), child.LocalToWindow(Vector2.Zero));
        Assert.Equal(new Vector2(-300, -100), child.WindowToLocal(new Vector2(1410, 160)));
    }

    [Fact]
    public void An_element_moved_through_its_transform_stays_where_it_was_put_and_keeps_following_its_parent()
    {
        using var kit = new UITestKit();
        var layer = UIFactory.Element("Layer", kit.Canvas);
        layer.SetFullScreen();
        var icon = UIFactory.Element("Icon", layer);
        icon.At(new Vector2(0.5f), Vector2.Zero, new Vector2(100, 100));
        kit.Host.Step();
        Assert.Equal(new Vector2(960, 540), icon.WorldRect().center);

        icon.transform.position = new Vector3(1700, 1000, 0);          // as a tween or a flight moves it
        kit.Host.Step();
        Assert.Equal(new Vector2(1700, 1000), icon.WorldRect().center);
        // The move is carried back into the anchored position: 1700 − 960 = 740 and 1000 − 540 =
        // 460. Without that, the next layout would pull the icon back to the centre.
        Assert.Equal(new Vector2(740, 460), icon.anchoredPosition);

        icon.transform.TweenPosition(new Vector3(200, 100, 0), 0.5f).InRealTime();
        kit.Host.StepSeconds(0.6f);
        Assert.Equal(new Vector2(200, 100), icon.WorldRect().center);

        icon.anchoredPosition = new Vector2(10, 20);                   // the anchored position set in code still holds
        kit.Host.Step();
        // The anchor is the layer's centre at (960, 540), and the offset set in code adds (10,
        // 20). It replaces the position the tween left behind.
        Assert.Equal(new Vector2(970, 560), icon.WorldRect().center);
        layer.Stretch(0, 0, 0, 200);                                   // and the box follows its parent's box
        kit.Host.Step();
        // The layer now covers 200 to 1080 in height, so its centre is at 640, and the icon's
        // offset of 20 gives 660.
        Assert.Equal(new Vector2(970, 660), icon.WorldRect().center);
    }

    [Fact]
    public void Vertical_group_stacks_children_with_padding_spacing_and_fits_its_content()
    {
        using var kit = new UITestKit();
        var col = UIFactory.Element("Column", kit.Canvas);
        // The pivot is at the top, so the column keeps its upper edge and grows downwards when the
        // fitter replaces the height of 0.
        col.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(100, -100), new Vector2(400, 0));
        var v = col.gameObject.AddComponent<VerticalLayoutGroup>();
        v.padding = new RectOffset(10, 10, 20, 30);
        v.spacing = 5;
        v.childForceExpandWidth = true;
        col.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var heights = new[] { 50f, 80f, 20f };
        var rows = new List<RectTransform>();
        foreach (var h in heights)
        {
            var r = UIFactory.Element("Row", col);
            r.gameObject.AddComponent<LayoutElement>().preferredHeight = h;
            rows.Add(r);
        }
        var ignored = UIFactory.Element("Badge", col, new Vector2(30, 30));
        // An ignored child takes no place in the stack: it adds neither height nor spacing below
        // and keeps its own size.
        ignored.gameObject.AddComponent<LayoutElement>().ignoreLayout = true;
        kit.Host.Step();
        // Top padding, three rows with two gaps between them, and bottom padding make 210.
        Assert.Equal(20 + 50 + 5 + 80 + 5 + 20 + 30, col.rect.height, 2);
        float top = col.WorldRect().yMax;
        Assert.Equal(top - 20, rows[0].WorldRect().yMax, 2);
        Assert.Equal(top - 20 - 50 - 5, rows[1].WorldRect().yMax, 2);
        Assert.Equal(380, rows[2].rect.width, 2);          // controls width: 400 − padding
        Assert.Equal(new Vector2(30, 30), ignored.rect.size);
    }

    [Fact]
    public void Horizontal_group_shares_extra_space_by_flexible_size_and_aligns_otherwise()
    {
        using var kit = new UITestKit();
        var row = UIFactory.Element("Row", kit.Canvas, new Vector2(1000, 100));
        var h = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        h.spacing = 10;
        var a = UIFactory.Element("A", row); var ale = a.gameObject.AddComponent<LayoutElement>(); ale.preferredWidth = 100; ale.flexibleWidth = 1;
        var b = UIFactory.Element("B", row); var ble = b.gameObject.AddComponent<LayoutElement>(); ble.preferredWidth = 100; ble.flexibleWidth = 3;
        kit.Host.Step();
        // 1000 − 10 spacing − 200 preferred = 790 extra, shared 1:3
        Assert.Equal(100 + 790 / 4f, a.rect.width, 2);
        Assert.Equal(100 + 790 * 3 / 4f, b.rect.width, 2);

        // With no flexible size left, the extra space stays free and the alignment decides where
        // it goes. Both must be 0, as a single flexible child would take up the space.
        ale.flexibleWidth = 0; ble.flexibleWidth = 0;
        h.childAlignment = TextAnchor.MiddleCenter;
        kit.Host.Step();
        float left = row.WorldRect().xMin;
        // The content is 100 + 10 + 100 = 210 wide, so centring leaves 790 / 2 = 395 on either
        // side.
        Assert.Equal(left + (1000 - 210) / 2f, a.WorldRect().xMin, 2);
    }

    [Fact]
    public void Grid_places_cells_in_rows_and_reports_its_height()
    {
        using var kit = new UITestKit();
        var grid = UIFactory.Element("Grid", kit.Canvas, new Vector2(500, 0));
        var g = grid.gameObject.AddComponent<GridLayoutGroup>();
        g.cellSize = new Vector2(100, 80);
        g.spacing = new Vector2(10, 20);
        g.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        g.constraintCount = 3;
        grid.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var cells = new List<RectTransform>();
        for (int i = 0; i < 7; i++) cells.Add(UIFactory.Element("Cell" + i, grid));
        kit.Host.Step();
        // Seven cells in three columns need three rows, the last with one cell: 3 × 80 plus two
        // gaps of 20 gives 280.
        Assert.Equal(3 * 80 + 2 * 20, grid.rect.height, 2);
        var r0 = grid.WorldRect();
        // A step to the next column is 100 + 10 and a step to the next row is 80 + 20, so cell 5
        // starts 220 from the left and 100 below the top.
        Assert.Equal(r0.xMin + 2 * 110, cells[5].WorldRect().xMin, 2);    // row 1, column 2
        Assert.Equal(r0.yMax - 100, cells[5].WorldRect().yMax, 2);
        Assert.Equal(new Vector2(100, 80), cells[6].rect.size);
    }

    [Fact]
    public void Text_preferred_size_drives_a_fitter()
    {
        using var kit = new UITestKit();
        var t = UIFactory.Label(kit.Canvas, "Hello there", 40);
        var f = t.gameObject.AddComponent<ContentSizeFitter>();
        f.horizontalFit = f.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        kit.Host.Step();
        Assert.Equal(t.preferredWidth, t.rectTransform.rect.width, 2);
        // The text fits on one line, so the height is a single line of size 40.
        Assert.Equal(FontFace.For(TextStyle.None).LineHeight(40), t.rectTransform.rect.height, 2);
    }
}

public class UIGridViewTests
{
    private sealed class Cell : MonoBehaviour { public int Index = -1; }

    /// <summary>
    /// Sets up a grid with three columns and a row step of 90 + 10 = 100, and hands back ways to
    /// watch it. The asked list goes on filling as the grid scrolls, so tests clear it between
    /// phases. The build count comes as a function because it, too, changes after this method has
    /// returned.
    /// </summary>
    private static (GridView grid, List<int> asked, Func<int> built) Build(UITestKit kit, int count)
    {
        var frame = UIFactory.Element("Grid", kit.Canvas, new Vector2(600, 500));
        frame.gameObject.AddComponent<Image>().color = Color.Transparent;
        var grid = frame.gameObject.AddComponent<GridView>();
        grid.columns = 3;
        grid.cellSize = new Vector2(190, 90);
        grid.spacing = new Vector2(10, 10);
        int builds = 0;
        grid.RegisterTemplate("Cell", () =>
        {
            builds++;
            var go = new GameObject("Cell");
            go.AddComponent<RectTransform>();
            go.AddComponent<Image>();
            go.AddComponent<Cell>();
            return go;
        });
        var asked = new List<int>();
        kit.Host.Step();
        grid.Init(count, (g, i, row, col) =>
        {
            asked.Add(i);
            if (i == 4) return null; // an empty place
            // Gives a cell that has gone out of view or builds one from the template. A reused
            // cell still holds its old index, so it must be set again here.
            var c = g.NewCell("Cell")!;
            c.GetComponent<Cell>()!.Index = i;
            Assert.Equal(i / 3, row);
            Assert.Equal(i % 3, col);
            return c;
        });
        return (grid, asked, () => builds);
    }

    [Fact]
    public void Asks_only_for_the_visible_items_and_reuses_cells_while_scrolling()
    {
        using var kit = new UITestKit();
        var (grid, asked, built) = Build(kit, 100);
        // 500 high, rows of 100: rows 0..4 → items 0..14
        Assert.Equal(Enumerable.Range(0, 15), asked.OrderBy(i => i));
        int firstBuilds = built();
        // Fifteen items were asked for, but item 4 returned null and took no cell.
        Assert.Equal(14, firstBuilds);

        asked.Clear();
        grid.content.anchoredPosition = new Vector2(0, 1000);   // rows 10..14
        kit.Host.Step();
        // Scrolling by 1000 passes ten rows of 100, and row 10 starts at item 30.
        Assert.Equal(Enumerable.Range(30, 15), asked.OrderBy(i => i));
        Assert.Equal(firstBuilds + 1, built());                   // only the former empty place needed a new cell
        Assert.Null(grid.GetShownCell(0));
        Assert.Equal(31, grid.GetShownCell(31)!.GetComponent<Cell>()!.Index);
        // Counts the cells in use after the jump; one per visible item means that no old cell was
        // left showing.
        int activeCells = grid.content.gameObject.GetComponentsInChildren<Cell>().Length;
        Assert.Equal(15, activeCells);
    }

    [Fact]
    public void Refresh_re_asks_the_shown_items_with_another_provider_and_jump_scrolls()
    {
        using var kit = new UITestKit();
        var (grid, asked, _) = Build(kit, 100);
        var second = new List<int>();
        grid.RefreshAllShownItems((g, i, r, c) => { second.Add(i); return g.NewCell("Cell"); });
        // The new provider is asked again for the items in view, although none of them has moved.
        Assert.Equal(15, second.Count);
        second.Clear();
        grid.MovePanelToItemIndex(60);
        // Item 60 is in row 20, and rows are 100 apart. The provider given to the refresh stays in
        // use, so the items reached by the jump show up in second.
        Assert.Equal(20 * 100, grid.content.anchoredPosition.Y, 2);
        Assert.Contains(60, second);
        Assert.DoesNotContain(0, second);
        grid.MovePanelToItemIndex(99);                               // clamps at the end of the content
        // Item 99 is in row 33 of 34, too near the end to be brought to the top. The scroll stops
        // where the last row meets the lower edge of the 500 high view.
        Assert.Equal(grid.content.sizeDelta.Y - 500, grid.content.anchoredPosition.Y, 2);
    }
}

public class UICircularListTests
{
    private sealed class Bank : ICircularListBank
    {
        public readonly List<string> Items = new() { "a", "b", "c", "d", "e" };
        public int GetListLength() => Items.Count;
        public object? GetListContent(int index) => Items[index];
    }

    /// <summary>
    /// Keeps the content it was last given, so the test can read what a box shows without drawing
    /// it.
    /// </summary>
    private sealed class Box : CircularListBox
    {
        public string? Shown;
        public override void UpdateDisplayContent(object? content) => Shown = content as string;
    }

    [Fact]
    public void Moves_snaps_and_reports_the_centre()
    {
        using var kit = new UITestKit();
        var rt = UIFactory.Element("List", kit.Canvas, new Vector2(200, 400));
        rt.gameObject.AddComponent<Image>().color = Color.Transparent;
        var list = rt.gameObject.AddComponent<CircularList>();
        list.unitDistance = 100;
        for (int i = 0; i < 3; i++) list.boxes.Add(UIFactory.Element("Box", rt, new Vector2(100, 100)).gameObject.AddComponent<Box>());
        list.bank = new Bank();
        list.Refresh(keepCentre: false);
        Assert.Equal(0, list.GetCenteredContentId());
        // The middle box holds the centred entry. Its neighbours wrap around the five entries, so
        // the one before "a" is "e".
        Assert.Equal(new[] { "e", "a", "b" }, list.boxes.Select(b => ((Box)b).Shown));

        var centres = new List<int>();
        list.onCenterChanged.AddListener(centres.Add);
        // Two back from entry 0 wraps to 3 in a list of five.
        list.Move(-2);
        kit.Host.StepSeconds(1);
        Assert.Equal(3, list.GetCenteredContentId());
        // Entry 4 was passed on the way but is not reported; the event gives the centre on which
        // the list settles.
        Assert.Equal(new[] { 3 }, centres);

        int drags = 0;
        list.onDragged.AddListener(() => drags++);
        kit.Drag(new Vector2(960, 540), new Vector2(960, 540 + 130), 4);   // a bit more than one entry up
        kit.Host.StepSeconds(1);
        // 130 units are 1.3 entries, which snap to one, so the centre goes from 3 to 4. The drag
        // is counted once, although it is made of several moves.
        Assert.Equal(4, list.GetCenteredContentId());
        Assert.Equal(new[] { 3, 4 }, centres);
        Assert.Equal(1, drags);

        list.MoveOneInLastDragDirection();
        kit.Host.StepSeconds(1);
        Assert.Equal(0, list.GetCenteredContentId());               // wraps around

        list.RefreshCentredOn(2);
        // Read without stepping the host: the refresh fills the boxes at once and does not scroll
        // there.
        Assert.Equal("c", ((Box)list.boxes[1]).Shown);

        // a key's turn counts as a drag and sets the way the next one-more move goes
        list.Turn(-1);
        kit.Host.StepSeconds(1);
        Assert.Equal(1, list.GetCenteredContentId());
        Assert.Equal(2, drags);
        list.MoveOneInLastDragDirection();
        kit.Host.StepSeconds(1);
        // The turn replaced the direction left by the drag, so the move goes from 1 to 0; the old
        // direction would have led to 2.
        Assert.Equal(0, list.GetCenteredContentId());
    }
}
