/*
 * Drives the UI through a headless host: scenes that fail to load, clicks by path, screen
 * rectangles, pointer targeting, scrolling and sliders. Each host test boots a fixture scene,
 * finds objects by path, sends pointer input or changes state, and steps frames where the effect
 * is due later. Coordinates are in a virtual screen 1080 units wide with y growing upwards, so a
 * larger y is nearer the top.
 */
using System.Numerics;

namespace Quillmere.Platform.Tests;

public class LayoutErrorTests
{
    [Theory]
    [InlineData("BadComponent", "Root/Child", "NoSuchThing")]
    [InlineData("BadField", "Root/Child", "colour")]
    [InlineData("BadPicture", "Root/Child", "Pics/Missing")]
    [InlineData("BadValue", "Root/Child", "pos")]
    [InlineData("BadColorKind", "Root/Child", "color")]
    public void A_broken_layout_fails_with_one_error_line_naming_file_and_object(string scene, string path, string culprit)
    {
        // The empty scene boots without errors of its own, so the single error expected below
        // belongs to the scene added next.
        using var host = Fixture.Boot("Empty");
        SceneManager.LoadScene(scene, LoadSceneMode.Additive);
        // LoadScene only queues the load; this frame carries it out and logs the failure.
        host.Step();
        var error = Assert.Single(host.Errors());
        Assert.Contains($"assets/Scenes/{scene}.json", error);
        Assert.Contains(path, error);
        Assert.Contains(culprit, error);
        // A failed scene leaves nothing behind: it does not count as loaded, and the objects made
        // before the fault are gone too.
        Assert.False(SceneManager.IsLoaded(scene));
        Assert.Null(host.Find("Root"));
    }

    [Fact]
    public void A_missing_scene_is_one_error_line()
    {
        using var host = Fixture.Boot("Empty");
        SceneManager.LoadScene("Nowhere", LoadSceneMode.Additive);
        host.Step();
        Assert.Contains("Nowhere", Assert.Single(host.Errors()));
    }
}

public class HostClickTests
{
    [Fact]
    public void Click_by_path_lands_in_that_frame_and_its_effect_shows_a_frame_later()
    {
        using var host = Fixture.Boot("Ui");
        int clicks = 0;
        host.Find<Button>("Ui/BottomBar/Btn")!.onClick.AddListener(() =>
        {
            clicks++;
            SceneManager.LoadScene("Extra", LoadSceneMode.Additive);
        });
        // Click runs the frame that delivers the press, so the listener has been called by the
        // time it returns. The scene that the listener asked for is still only queued and appears
        // after the next step.
        Assert.True(host.Click("Ui/BottomBar/Btn"));
        Assert.Equal(1, clicks);
        Assert.False(SceneManager.IsLoaded("Extra"));
        host.Step();
        Assert.True(SceneManager.IsLoaded("Extra"));
    }

    /// <summary>
    /// The first three rows are a locked button, a hidden one and a path that does not exist. The
    /// last is a working button with the cover shown on top of it.
    /// </summary>
    [Theory]
    [InlineData("Ui/BottomBar/Locked", false)]
    [InlineData("Ui/BottomBar/Hidden", false)]
    [InlineData("Ui/BottomBar/Missing", false)]
    [InlineData("Ui/BottomBar/Btn", true)]
    public void Click_is_refused_for_what_a_pointer_cannot_reach(string path, bool cover)
    {
        using var host = Fixture.Boot("Ui");
        int clicks = 0;
        // All three buttons count into one number, so a click that lands on a neighbour by mistake
        // fails the test as well.
        foreach (var b in new[] { "Ui/BottomBar/Btn", "Ui/BottomBar/Locked", "Ui/BottomBar/Hidden" })
            host.Find<Button>(b)!.onClick.AddListener(() => clicks++);
        if (cover) host.Find("Cover")!.SetActive(true);
        Assert.False(host.Click(path));
        var target = host.Find(path);
        // Tries again with a plain pointer click at the object's centre, which does not pass
        // through the checks of Click by path. A missing object has no centre, so this is skipped
        // for it.
        if (target?.RectTransform is { } rt) host.ClickAt(rt.ScreenRect.Center);
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void Listener_removing_itself_does_not_skip_the_next_one()
    {
        var e = new UiEvent();
        var log = new List<string>();
        Action? first = null;
        // The lambda captures the variable, not its value: it is still null when the lambda is
        // created, but set by the time the event runs it.
        first = () => { log.Add("first"); e.RemoveListener(first!); };
        e.AddListener(first);
        e.AddListener(() => log.Add("second"));
        Action third = () => log.Add("third");
        // Removes a listener that has not had its turn yet. The first Invoke logs first, second,
        // closer and leaves third out, so a removal takes effect even during the call; the second
        // Invoke logs second and closer.
        e.AddListener(() => { log.Add("closer"); e.RemoveListener(third); });
        e.AddListener(third);
        e.Invoke();
        e.Invoke();
        Assert.Equal(["first", "second", "closer", "second", "closer"], log);
    }
}

public class WidgetLayoutTests
{
    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(1080, 2400)]
    [InlineData(540, 1200)]
    public void Rects_stretch_and_stick_to_the_top_and_bottom_at_any_shape(float w, float h)
    {
        using var host = Fixture.Boot("Ui", width: w, height: h);
        // The width is always scaled to 1080 and the height follows the window's shape: 540 by
        // 1200 gives 1080 * 1200 / 540 = 2400.
        float H = 1080f * h / w;
        Assert.Equal(H, host.Engine.ScreenHeight, 3);
        AssertRect(new Rect(0, 0, 1080, H), host.Find("Ui/Full")!);
        AssertRect(new Rect(0, H - 200, 1080, 200), host.Find("Ui/TopBar")!);
        AssertRect(new Rect(0, 0, 1080, 150), host.Find("Ui/BottomBar")!);
        // The arithmetic spells out the layout: anchor point, plus offset, minus half the size.
        // The bar's centre is (540, 75), the button sits 300 to its left and measures 200 by 100,
        // so its corner is at (140, 25).
        AssertRect(new Rect(540 - 300 - 100, 75 - 50, 200, 100), host.Find("Ui/BottomBar/Btn")!);
        AssertRect(new Rect(540 + 100 - 150, H / 2 + 200 - 150, 300, 300), host.Find("Ui/Over")!);
    }

    [Fact]
    public void Rects_follow_a_window_resize()
    {
        using var host = Fixture.Boot("Ui");
        // No frame is stepped between the resize and the check, so rectangles must be up to date
        // as soon as they are read.
        host.Engine.SetWindowSize(1080, 2400);
        AssertRect(new Rect(0, 2400 - 200, 1080, 200), host.Find("Ui/TopBar")!);
    }

    private static void AssertRect(Rect expected, GameObject go)
    {
        var r = go.RectTransform!.ScreenRect;
        // Positions come from float arithmetic, so each side may differ by less than 0.01; the
        // message names the object because the callers check several in a row.
        Assert.True(Math.Abs(r.X - expected.X) < 0.01 && Math.Abs(r.Y - expected.Y) < 0.01
                    && Math.Abs(r.Width - expected.Width) < 0.01 && Math.Abs(r.Height - expected.Height) < 0.01,
            $"{go.Transform.Path}: {r} instead of {expected}");
    }

    [Fact]
    public void The_topmost_target_takes_the_pointer_and_a_full_screen_image_blocks()
    {
        using var host = Fixture.Boot("Ui");
        var under = host.Find("Ui/Under")!.RectTransform!.ScreenRect;
        // Ten units inside Under's right edge, where Over covers it; the other point is ten units
        // inside the left edge, where Under lies alone.
        var overlap = new Vector2(under.XMax - 10, under.Center.Y);
        var onlyUnder = new Vector2(under.X + 10, under.Center.Y);
        Assert.Equal("Over", host.Engine.Events.Raycast(overlap)!.Name);
        Assert.Equal("Under", host.Engine.Events.Raycast(onlyUnder)!.Name);
        int underClicks = 0, overClicks = 0;
        host.Find<Button>("Ui/Under")!.onClick.AddListener(() => underClicks++);
        host.Find<Button>("Ui/Over")!.onClick.AddListener(() => overClicks++);
        host.ClickAt(overlap);
        Assert.Equal((0, 1), (underClicks, overClicks));

        host.Find("Cover")!.SetActive(true);
        Assert.Equal("Blocker", host.Engine.Events.Raycast(onlyUnder)!.Name);
        host.ClickAt(onlyUnder);
        host.ClickAt(overlap);
        // The counts have not moved since before the cover was shown, so neither button got the
        // two clicks.
        Assert.Equal((0, 1), (underClicks, overClicks));
    }

    [Fact]
    public void A_drag_on_a_list_row_scrolls_and_is_not_a_click()
    {
        using var host = Fixture.Boot("Ui");
        host.Step();
        int clicks = 0;
        host.Find<Button>("Ui/List/Content/R1")!.onClick.AddListener(() => clicks++);
        var scroll = host.Find<ScrollRect>("Ui/List")!;
        var from = host.Find("Ui/List/Content/R1")!.RectTransform!.ScreenRect.Center;
        // Dragging up by 150 units moves the content with the pointer, so the offset grows by the
        // same 150. The press began on R1, yet no click is sent once it has become a drag.
        host.Drag(from, from + new Vector2(0, 150));
        Assert.Equal(0, clicks);
        Assert.Equal(150, scroll.Offset.Y, 1);
        // This click comes before R2 has a listener, so it adds nothing to the count; the next one
        // does. R2's centre is read after the scroll, since its place on screen has changed.
        host.ClickAt(host.Find("Ui/List/Content/R2")!.RectTransform!.ScreenRect.Center);
        host.Find<Button>("Ui/List/Content/R2")!.onClick.AddListener(() => clicks++);
        host.ClickAt(host.Find("Ui/List/Content/R2")!.RectTransform!.ScreenRect.Center);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_scroll_list_clamps_to_its_content_and_its_mask_clips_hits()
    {
        using var host = Fixture.Boot("Ui");
        host.Step();
        var scroll = host.Find<ScrollRect>("Ui/List")!;
        Assert.Equal(new Vector2(0, 600), scroll.MaxOffset);
        // Both axes are clamped: the list cannot move sideways, so 50 becomes 0, and the huge y
        // stops at 600.
        scroll.Offset = new Vector2(50, 1e6f);
        Assert.Equal(new Vector2(0, 600), scroll.Offset);
        // Twenty wheel steps are enough to go from 600 back to the top, and any left over must not
        // push the offset below zero. The pointer is put over the list in each frame so that the
        // wheel acts on it.
        for (int i = 0; i < 20; i++) { host.Engine.Input.Scroll(1); host.Engine.Input.MovePointer(scroll.RectTransform!.ScreenRect.Center); host.Step(); }
        Assert.Equal(Vector2.Zero, scroll.Offset);

        var view = scroll.RectTransform!.ScreenRect;
        var r5 = host.Find("Ui/List/Content/R5")!.RectTransform!.ScreenRect;
        Assert.True(r5.YMax <= view.Y, "row 5 lies below the viewport at the top position");
        Assert.False(host.Click("Ui/List/Content/R5"));
        // The row still has a rectangle down there, but the mask hides it from the pointer.
        // Something else or nothing may be hit, hence the null check.
        Assert.NotEqual("R5", host.Engine.Events.Raycast(r5.Center)?.Name);
        Assert.True(host.Click("Ui/List/Content/R0"));
    }

    /// <summary>
    /// The click lands 0.3 of the way from the left in both rows. Read from the right that is 0.7,
    /// so the value is 7 instead of 3, and the fill covers 0.3 to 1 instead of 0 to 0.3.
    /// </summary>
    [Theory]
    [InlineData(false, 0.3f, 3f, 0f, 0.3f)]
    [InlineData(true, 0.3f, 7f, 0.3f, 1f)]
    public void A_right_to_left_slider_fills_and_reads_the_pointer_from_the_right(bool rtl, float at, float value, float fillMin, float fillMax)
    {
        using var host = Fixture.Boot("Ui");
        var slider = host.Find<Slider>("Ui/Slider")!;
        slider.RightToLeft = rtl;
        var r = slider.RectTransform!.ScreenRect;
        host.ClickAt(new Vector2(r.X + r.Width * at, r.Center.Y));
        Assert.Equal(value, slider.value);
        var fill = host.Find("Ui/Slider/Fill")!.RectTransform!;
        Assert.Equal(fillMin, fill.AnchorMin.X, 3);
        Assert.Equal(fillMax, fill.AnchorMax.X, 3);
    }

    [Fact]
    public void A_whole_number_slider_snaps_and_tells_each_change_once()
    {
        using var host = Fixture.Boot("Ui");
        var slider = host.Find<Slider>("Ui/Slider")!;
        var seen = new List<float>();
        slider.onValueChanged.AddListener(seen.Add);
        var r = slider.RectTransform!.ScreenRect;
        Vector2 At(float f) => new(r.X + r.Width * f, r.Center.Y);
        host.Engine.Input.PressPointer(At(0.43f));
        host.Step();
        Assert.Equal(4, slider.value);
        // After the press at 0.43 gave 4, the move to 0.44 still rounds to 4 and tells nothing.
        // 0.6 gives 6, 0.62 stays at 6, and 2, far past the end, is clamped to 10. The release
        // changes nothing, which leaves three notifications.
        foreach (var f in new[] { 0.44f, 0.6f, 0.62f, 2f })
        {
            host.Engine.Input.MovePointer(At(f));
            host.Step();
        }
        host.Engine.Input.ReleasePointer(At(2f));
        host.Step();
        Assert.Equal([4f, 6f, 10f], seen);
        Assert.Equal(1f, host.Find("Ui/Slider/Fill")!.RectTransform!.AnchorMax.X);
        // Changes the value without calling listeners, so the list of seen values stays as it was.
        slider.SetValueWithoutNotify(2.5f);
        Assert.Equal([4f, 6f, 10f], seen);
    }

    [Fact]
    public void A_vertical_layout_with_no_active_rows_is_empty()
    {
        using var host = Fixture.Boot("Ui");
        host.Step();
        var content = host.Find("Ui/List/Content")!;
        Assert.Equal(1000, content.RectTransform!.Size.Y, 2);
        for (int i = 0; i < 10; i++) host.Find($"Ui/List/Content/R{i}")!.SetActive(false);
        // The content's height is worked out again in this frame, after the rows were hidden.
        host.Step();
        Assert.Equal(0, content.RectTransform!.Size.Y, 2);
        // Content shorter than the viewport gives a scroll range of zero, never a negative one.
        Assert.Equal(Vector2.Zero, host.Find<ScrollRect>("Ui/List")!.MaxOffset);
    }
}
