using FourWalls.Items;
using FourWalls.Room;

namespace FourWalls.Tests.Props;

public class RoomPropsTests
{
    private static float Y(HeadlessGame g, string name) => g.Get(name).Transform.Position.Y;
    private static int N(HeadlessGame g, int book) => g.Get<BookTopDown>("Book" + book).n;

    [Fact]
    public void A_book_takes_the_opposite_move_only_half_a_second_after_the_last_one()
    {
        using var g = PropsStage.Play();
        const float down = -4f, up = -3.4f;
        // press times in seconds from the first press, and where the book is after each
        var presses = new (float At, float Y, int N)[]
        {
            (0.0f, up, 1),
            (0.3f, up, 1),   // within the lockout: raised again, not lowered
            (0.6f, down, 0), // the lockout of the first raise is over (the repeated raise's later timer changes nothing)
            (0.9f, down, 0),
            (1.2f, up, 1),
            (1.3f, up, 1),
        };
        float now = 0f;
        foreach (var (at, y, n) in presses)
        {
            g.StepSeconds(at - now);
            g.Tap("Book3");
            now = at + g.FrameTime;
            Assert.Equal(y, Y(g, "Book3"), 3);
            Assert.Equal(n, N(g, 3));
        }
        Assert.Equal(-8f + 0.8f * 3, g.Get("Book3").Transform.Position.X, 3);
    }

    [Theory]
    [InlineData("0 2 3 6", true)]
    [InlineData("0 2 3", false)]     // one missing
    [InlineData("7 0 2 3 6", false)] // one more
    [InlineData("1 4 5 7", false)]   // the opposite
    [InlineData("", false)]
    public void Raising_exactly_the_pattern_reveals_the_object_and_freezes_every_book_in_that_frame(string raised, bool opens)
    {
        using var g = PropsStage.Play();
        Assert.False(g.Shown("Secret"));
        var books = raised.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse).ToArray();
        for (int i = 0; i < books.Length; i++)
        {
            g.ClearLog();
            g.Tap("Book" + books[i]);
            // not solved yet: "no" once per book, every frame
            if (i < books.Length - 1 || !opens) Assert.Equal(Enumerable.Repeat("no", 8), g.Log);
        }
        if (opens)
        {
            Assert.Equal(Enumerable.Repeat("Open", 8), g.Log);
            Assert.True(g.Shown("Secret"));
            Assert.All(Enumerable.Range(0, 8), i => Assert.False(g.Get<Button>("Book" + i).Interactable));
            // drawn dimmed, but as solid as before: the shelf does not show through a frozen book
            var drawn = g.Host.DrawList.Items.ToArray().Where(d => d.Sprite?.Name == "Book").ToArray();
            Assert.Equal(8, drawn.Length);
            Assert.All(drawn, d => Assert.True(d.Color.A == 1f && d.Color.R < 1f, d.Color.ToString()));
            g.ClearLog();
            g.StepSeconds(1f);
            g.Tap("Book1"); // frozen: stays down
            g.Tap("Book0"); // frozen: stays up
            Assert.Empty(g.Log);
            Assert.Equal(-4f, Y(g, "Book1"), 3);
            Assert.Equal(-3.4f, Y(g, "Book0"), 3);
            Assert.True(g.Shown("Secret"));
        }
        else
        {
            g.ClearLog();
            g.Step();
            Assert.Equal(Enumerable.Repeat("no", 8), g.Log);
            Assert.False(g.Shown("Secret"));
            Assert.True(g.Get<Button>("Book0").Interactable);
        }
    }

    private static readonly string[] Drawers = { "TumbaClose", "Tumba1", "Tumba2", "Tumba3" };

    [Theory]
    [InlineData("", "TumbaClose")]
    [InlineData("Open1", "Tumba1")]
    [InlineData("Open1 Open2", "Tumba2")]
    [InlineData("Open1 Open2 Close1", "Tumba2")] // drawer 1 was closed by opening drawer 2
    [InlineData("Open2 Close2", "TumbaClose")]
    [InlineData("Open3 Open3", "Tumba3")]
    [InlineData("Close1 Close3", "TumbaClose")]
    [InlineData("Open3 Close3 Open1", "Tumba1")]
    public void The_night_stand_shows_one_picture_for_at_most_one_open_drawer(string presses, string shown)
    {
        using var g = PropsStage.Play(); // authored with drawers 1 and 3 showing: the first frame fixes that
        g.Press(presses);
        g.Step();
        Assert.Equal(shown, g.ShownOf(Drawers));
    }

    [Fact]
    public void The_pencil_case_follows_its_two_buttons()
    {
        using var g = PropsStage.Play(); // authored open: closed from the first frame
        Assert.Equal("PencilClosed", g.ShownOf("PencilOpen", "PencilClosed"));
        g.Press("OpenCase OpenCase");
        Assert.Equal("PencilOpen", g.ShownOf("PencilOpen", "PencilClosed"));
        g.Press("CloseCase");
        Assert.Equal("PencilClosed", g.ShownOf("PencilOpen", "PencilClosed"));
    }

    [Fact]
    public void The_wardrobe_doors_open_only_after_the_padlock_but_always_close()
    {
        using var g = PropsStage.Play();
        string Doors() => g.ShownOf("LDclose", "LDopen", "CDclose", "CDopen");
        Assert.Equal("LDopen CDclose", Doors()); // as authored: its start and frame steps change nothing

        g.Press("RightOpen LeftClose");
        Assert.Equal("LDclose CDclose", Doors());
        g.Press("LeftOpen");
        Assert.Equal("LDclose CDclose", Doors());

        g.Get<DoorShkafMaster>("Controllers").Ready = true; // the padlock's code
        g.Press("LeftOpen RightOpen");
        Assert.Equal("LDopen CDopen", Doors());
        g.Press("RightClose");
        Assert.Equal("LDopen CDclose", Doors());
    }

    [Fact]
    public void The_TV_pictures_follow_the_power_from_frame_to_frame()
    {
        using var g = PropsStage.Play(); // authored on: off at start
        var tv = g.Get<TVSystemScript>("Controllers");
        Assert.Equal("", g.ShownOf("TVwall", "TVfull"));
        tv.Ready = true;
        g.Step();
        Assert.Equal("TVwall TVfull", g.ShownOf("TVwall", "TVfull"));
        tv.Ready = false;
        g.Step();
        Assert.Equal("", g.ShownOf("TVwall", "TVfull"));
    }

    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    [InlineData(true, true, true)]
    public void The_power_panel_needs_both_plugs(bool left, bool right, bool shown)
    {
        using var g = PropsStage.Play();
        Assert.False(g.Shown("GamePanel"));
        g.Get<EnergyPickProbka>("LeftSocket").GamePanelBool = left;
        g.Get<EnergyPickProbka>("RightSocket").GamePanelBool = right;
        g.Step();
        Assert.Equal(shown, g.Shown("GamePanel"));
        g.Get<EnergyPickProbka>("LeftSocket").GamePanelBool = false;
        g.Step();
        Assert.False(g.Shown("GamePanel"));
    }

    [Theory]
    [InlineData(false, false, "Raven")]
    [InlineData(true, false, "Raven")]
    [InlineData(false, true, "Raven")]
    [InlineData(true, true, "Crystal")]
    public void The_crystal_replaces_the_raven_once_cage_and_window_are_both_open(bool cage, bool window, string shown)
    {
        using var g = PropsStage.Play(); // authored the wrong way round: the first frame sets it right
        g.Get<OpenKletka>("CageDoor").OpenKletkaBool = cage;
        g.Get<OpenBlok>("ShutterSocket").OpenWindow = window;
        g.Step();
        Assert.Equal(shown, g.ShownOf("Raven", "Crystal"));
    }

    [Fact]
    public void The_butterfly_circles_its_world_start_clockwise_from_the_top_in_about_two_seconds()
    {
        const float dt = MathF.PI / 150f; // 25 frames are a quarter turn
        using var g = PropsStage.Play(frameTime: dt);
        var centre = new Vector2(3f, 2f); // its group's offset plus its own
        var b = g.Get("Butterfly");
        int frames = 1;
        foreach (var (x, y) in new[] { (0f, 0.5f), (0.5f, 0f), (0f, -0.5f), (-0.5f, 0f), (0f, 0.5f) })
        {
            float angle = 3f * dt * frames;
            var p = b.Transform.Position;
            Assert.Equal(centre.X + 0.5f * MathF.Sin(angle), p.X, 3);
            Assert.Equal(centre.Y + 0.5f * MathF.Cos(angle), p.Y, 3);
            // top, right, bottom, left, top again: clockwise, one turn in 2 pi / 3 s
            Assert.InRange(p.X - centre.X - x, -0.05f, 0.05f);
            Assert.InRange(p.Y - centre.Y - y, -0.05f, 0.05f);
            Assert.Equal(0f, p.Z);
            g.Step(25);
            frames += 25;
        }
    }
}
