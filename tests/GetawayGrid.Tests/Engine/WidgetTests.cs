/*
 * Drives canvases, buttons, sliders, pointer input and link opening through a real World without a
 * window. Most tests begin with Setup, which loads a scene holding one button and one slider and
 * returns a list that their listeners write to; a test then moves or taps the pointer in pixels
 * and compares that list. Pixels count y downwards while the button is laid out from the bottom
 * left, so the tests turn y round by hand. The tests for the roll of canvases and for links build
 * their own world.
 */
using System.Numerics;
using GetawayGrid.Engine;

namespace GetawayGrid.Tests.Engine;

public class WidgetTests
{
    [Fact]
    public void The_worlds_roll_of_canvases_is_what_a_search_of_every_object_finds_in_the_same_order()
    {
        var content = TestContent.With(("S", w => { }));
        using var host = new HeadlessHost(content).Load("S");
        var w = host.World;
        var older = w.CreateObject("Older");
        var a = w.CreateObject("A");
        a.AddComponent<Canvas>();
        var hidden = w.CreateObject("Hidden");
        hidden.AddComponent<Canvas>();
        var gone = w.CreateObject("Gone");
        gone.AddComponent<Canvas>();
        var b = w.CreateObject("B", a.transform);
        b.AddComponent<Canvas>();
        // A canvas put on an object made before the others comes first, and two on one object in turn.
        older.AddComponent<Canvas>();
        older.AddComponent<Canvas>();
        hidden.SetActive(false);
        w.Destroy(gone);
        host.Step();
        // Assert.Equal compares the two sequences item by item, so a wrong order fails as well as
        // a wrong set. The four expected are two on Older, one on A and one on B; Hidden is
        // switched off and Gone destroyed.
        Assert.Equal(w.FindComponentsOfType<Canvas>(), w.ActiveCanvases());
        Assert.Equal(4, w.ActiveCanvases().Count);
        a.SetActive(false);
        Assert.Equal(w.FindComponentsOfType<Canvas>(), w.ActiveCanvases());
        // Switching A off also takes out B, its child, which leaves the two canvases on Older.
        Assert.Equal(2, w.ActiveCanvases().Count);
    }

    /// <summary>
    /// The scene builder runs during Load and fills b and s through the closure, so they are null
    /// until then. The caller owns the returned host and has to dispose it.
    /// </summary>
    private static (HeadlessHost host, Button button, Slider slider, List<string> clicks) Setup()
    {
        Button? b = null;
        Slider? s = null;
        var clicks = new List<string>();
        var content = TestContent.With(("S", w =>
        {
            var canvas = w.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            var bo = w.CreateObject("Go", canvas.transform);
            b = bo.AddComponent<Button>();
            b.size = new Vector2(200, 100);
            b.anchor = new Vector2(0, 0);                 // bottom left corner of the screen
            bo.transform.LocalPosition = new Vector3(100, 50, 0);
            b.onClick.AddListener(() => clicks.Add("go"));
            var so = w.CreateObject("Volume", canvas.transform);
            s = so.AddComponent<Slider>();
            s.size = new Vector2(400, 40);
            s.onValueChanged.AddListener(v => clicks.Add($"v={v}"));
        }));
        var host = new HeadlessHost(content).Load("S");
        host.Step();
        return (host, b!, s!, clicks);
    }

    [Fact]
    public void A_click_is_a_press_and_release_on_the_same_live_interactable_button()
    {
        var (host, b, _, clicks) = Setup();
        // A deconstructed variable cannot be declared with using, so a second name takes over the
        // disposal.
        using var _h = host;
        host.TapScreen(new Vector2(100, 720 - 50));    // pixels, y down: the button's centre
        Assert.Equal(new[] { "go" }, clicks);
        host.TapScreen(new Vector2(600, 100));          // elsewhere
        Assert.Single(clicks);
        b.interactable = false;
        host.TapScreen(new Vector2(100, 670));
        // Each refusal is tried alone: interactable is restored before enabled is cleared, and
        // that before the object is switched off. The one click from the first tap must stay the
        // only one.
        b.interactable = true;
        b.enabled = false;
        host.TapScreen(new Vector2(100, 670));
        b.enabled = true;
        b.gameObject.SetActive(false);
        Assert.False(host.Click(b));
        Assert.Single(clicks);
    }

    [Fact]
    public void The_screen_canvas_scales_with_the_window()
    {
        var (host, _, _, clicks) = Setup();
        using var _h = host;
        // The window is twice 1280 by 720, so the button's centre moves from (100, 50) to (200,
        // 100), measured from the bottom left.
        host.Input.ScreenWidth = 2560;
        host.Input.ScreenHeight = 1440;
        host.TapScreen(new Vector2(200, 1440 - 100));
        Assert.Equal(new[] { "go" }, clicks);
    }

    [Fact]
    public void Dragging_a_slider_sets_its_value_and_whole_number_sliders_snap()
    {
        var (host, _, s, clicks) = Setup();
        using var _h = host;
        s.minValue = 0; s.maxValue = 2; s.wholeNumbers = true;
        // The slider is 400 wide and centred on 640, so it starts at 440. The pointer at 740 is
        // 300 / 400 = 0.75 along, which on a range of 0 to 2 gives 1.5 and snaps to 2.
        host.Input.PointerPosition = new Vector2(640 - 200 + 300, 360); // three quarters along
        host.Input.PointerHeld = true;
        host.Step();
        host.Input.PointerHeld = false;
        host.Step();
        Assert.Equal(2f, s.value);
        Assert.Equal(new[] { "v=2" }, clicks);
        s.value = 2;                                                       // unchanged: no event
        Assert.Single(clicks);
    }

    [Fact]
    public void Presses_close_in_time_and_place_count_as_one_multi_click()
    {
        var (host, _, _, _) = Setup();
        using var _h = host;
        host.TapScreen(new Vector2(900, 300));
        Assert.Equal(1, host.World.Input.ClickCount);
        host.TapScreen(new Vector2(902, 301));
        Assert.Equal(2, host.World.Input.ClickCount);
        // Sixty frames let the time window run out, so a tap on the very same spot counts from 1
        // again.
        host.Step(60);
        host.TapScreen(new Vector2(902, 301));
        Assert.Equal(1, host.World.Input.ClickCount);
    }

    [Theory]
    [InlineData("https://example.org/games", true)]
    [InlineData("http://example.org", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("; rm -rf ~", false)]
    [InlineData("", false)]
    public void Only_http_and_https_links_are_opened(string link, bool opens)
    {
        var opened = new List<Uri>();
        // The delegate records the link in place of opening a browser. It returns true, so a false
        // result must come from the world's own check, and the count shows that a refused link
        // never got as far as the delegate.
        using var w = new World(new Content(), new WorldOptions { OpenLink = u => { opened.Add(u); return true; } });
        Assert.Equal(opens, w.OpenLink(link));
        Assert.Equal(opens ? 1 : 0, opened.Count);
    }
}
