using System.Numerics;
using Quillmere.Data;
using Quillmere.Platform;
using Quillmere.UI;
using Quillmere.World;

namespace Quillmere.Tests.World;

/// <summary>The world follows the player's local clock: a tint from dusk to dawn and naps at night.</summary>
[Collection("game")]
public sealed class NightTests
{
    // A player five hours west of UTC.
    private static readonly TimeZoneInfo Zone = TimeZoneInfo.CreateCustomTimeZone("Test-5", TimeSpan.FromHours(-5), "Test-5", "Test-5");

    private static DateTimeOffset Local(int hour, int minute = 0) => new DateTimeOffset(2026, 6, 1, hour, minute, 0, TimeSpan.FromHours(-5)).ToUniversalTime();

    [Theory]
    // scene, whether its picture has a sun of its own (hidden at night), whether it brings its own moon
    [InlineData(301, true, false)]
    [InlineData(302, false, false)]
    [InlineData(303, true, false)]
    [InlineData(304, false, false)]
    [InlineData(305, false, false)]
    [InlineData(306, false, true)]
    public void Every_scene_has_a_moon_and_stars_at_night_and_its_sun_goes(int scene, bool sun, bool ownMoon)
    {
        foreach (var (hour, night) in new[] { (12, 0f), (19, 0.5f), (23, 1f) })
        {
            using var p = PetHost.Start(Local(hour), new Dictionary<string, object> { ["Scene"] = scene });
            p.Host.Clock.Zone = Zone;
            p.Host.StepSeconds(1.1);
            var sky = p.Host.Find("Sky")!;
            SpriteRenderer? Part(string name) => sky.Transform.Find(name)?.GameObject.GetComponent<SpriteRenderer>();
            var moon = Part("Moon");
            var stars = Enumerable.Range(0, sky.Transform.ChildCount).Select(i => sky.Transform.GetChild(i).GameObject)
                .Where(g => g.Name == "Star").Select(g => g.GetComponent<SpriteRenderer>()!).ToList();
            if (ownMoon)
            {
                // The night scene's picture has its moon and stars already.
                Assert.Null(moon);
                continue;
            }
            Assert.NotNull(moon);
            Assert.True(stars.Count >= 3, $"{scene}: {stars.Count} stars");
            var bg = GameManager.Instance!.Bg!.Bounds;
            // By day nothing shows; in the evening the moon is up; at night everything, high in the scene's own picture.
            Assert.Equal(night > 0, moon!.Enabled);
            Assert.Equal(night >= 1, stars.All(s => s.Enabled && s.Color.A >= 0.99f));
            if (night > 0)
            {
                var at = moon.Transform.Position;
                Assert.True(bg.Contains(new Vector2(at.X, at.Y)) && at.Y > bg.Center.Y, $"{scene}: the moon at {at} is not in the sky of {bg}");
                Assert.All(stars, s => Assert.True(bg.Contains(new Vector2(s.Transform.Position.X, s.Transform.Position.Y))));
            }
            var cover = Part("SunCover");
            Assert.Equal(sun, cover is not null);
            if (cover is not null)
            {
                Assert.Equal(night > 0, cover.Enabled);
                if (night >= 1) Assert.Equal(1f, cover.Color.A, 3);
            }
            // All of it lies in the world, under the evening sheet, so it is lit as the world is.
            var sheet = p.Host.Find<NightTint>("Tint")!.GetComponent<SpriteRenderer>()!;
            Assert.True(moon.SortingOrder < sheet.SortingOrder && moon.SortingOrder > GameManager.Instance.Bg.SortingOrder);
        }
    }

    [Theory]
    // scene and language: the daily card lies in the upper left, mirrored to the upper right in Arabic
    [InlineData(301, "en")]
    [InlineData(301, "ara")]
    [InlineData(302, "en")]
    [InlineData(302, "ara")]
    [InlineData(303, "en")]
    [InlineData(303, "ara")]
    [InlineData(305, "en")]
    [InlineData(305, "ara")]
    public void The_daily_card_never_hides_the_moon_in_either_reading_direction(int scene, string lan)
    {
        using var p = PetHost.Start(Local(23), new Dictionary<string, object> { ["Scene"] = scene, ["Lan"] = lan });
        p.Host.Clock.Zone = Zone;
        p.Host.StepSeconds(1.1);
        var moon = p.Host.Find("Sky")!.Transform.Find("Moon")!.GameObject.GetComponent<SpriteRenderer>()!;
        Assert.True(moon.Enabled);
        var card = (RectTransform)p.Host.Find("Daily")!.Transform.Find("Card")!;
        Assert.True(card.GameObject.ActiveInHierarchy, "the daily card does not show");
        var camera = Camera.Main!;
        var centre = camera.WorldToScreenPoint(moon.Transform.Position);
        // The moon picture's disc fills 84 of its 120-pixel half width; the rest is glow.
        float r = camera.WorldToScreenPoint(moon.Transform.Position + new Vector3(moon.Bounds.Extents.X * 84f / 120f, 0, 0)).X - centre.X;
        var disc = new Rect(centre.X - r, centre.Y - r, 2 * r, 2 * r);
        var under = disc.Intersect(card.ScreenRect);
        Assert.True(under.Width * under.Height < 0.1f * disc.Width * disc.Height,
            $"{scene} {lan}: the card {card.ScreenRect} covers the moon {disc}");
    }

    [Theory]
    // scene, language, and the painted sun in its picture's pixels (centre and disc radius)
    [InlineData(301, "en", 860, 230, 100)]
    [InlineData(301, "ara", 860, 230, 100)]
    [InlineData(303, "en", 200, 220, 90)]
    [InlineData(303, "ara", 200, 220, 90)]
    public void The_daily_card_never_hides_the_sun_in_either_reading_direction(int scene, string lan, float sunX, float sunY, float sunR)
    {
        using var p = PetHost.Start(Local(12), new Dictionary<string, object> { ["Scene"] = scene, ["Lan"] = lan });
        p.Host.Clock.Zone = Zone;
        p.Host.StepSeconds(1.1);
        var card = (RectTransform)p.Host.Find("Daily")!.Transform.Find("Card")!;
        Assert.True(card.GameObject.ActiveInHierarchy, "the daily card does not show");
        var disc = PictureDisc(sunX, sunY, sunR);
        var under = disc.Intersect(card.ScreenRect);
        Assert.True(under.Width * under.Height < 0.1f * disc.Width * disc.Height,
            $"{scene} {lan}: the card {card.ScreenRect} covers the sun {disc}");

        // At night the sun's cover lies on the painted sun, wherever the picture shows it.
        p.Host.Clock.Set(Local(23));
        p.Host.StepSeconds(1.1);
        var cover = p.Host.Find("Sky")!.Transform.Find("SunCover")!.GameObject.GetComponent<SpriteRenderer>()!;
        var camera = Camera.Main!;
        var centre = camera.WorldToScreenPoint(cover.Transform.Position);
        var sun = new Vector2(disc.X + disc.Width / 2, disc.Y + disc.Height / 2);
        Assert.True(Vector2.Distance(new Vector2(centre.X, centre.Y), sun) < disc.Width * 0.05f,
            $"{scene} {lan}: the sun's cover at {centre} misses the sun at {sun}");
    }

    /// <summary>Where a disc of the background picture is on the screen, as the picture is shown (cropped, maybe mirrored).</summary>
    private static Rect PictureDisc(float x, float y, float r)
    {
        var bg = GameManager.Instance!.Bg!;
        var b = bg.Bounds;
        float pw = bg.Sprite!.Width, ph = bg.Sprite.Height;
        var (u0, v0, u1, v1) = NightSky.Crop(b.Size.X, b.Size.Y, pw, ph);
        float u = x / pw, v = y / ph;
        if (bg.FlipX) u = 1 - u;
        var camera = Camera.Main!;
        Vector3 World(float uu, float vv) => new(b.Min.X + (uu - u0) / (u1 - u0) * b.Size.X, b.Max.Y - (vv - v0) / (v1 - v0) * b.Size.Y, 0);
        var c = camera.WorldToScreenPoint(World(u, v));
        var edge = camera.WorldToScreenPoint(World(u + r / pw, v));
        float sr = Math.Abs(edge.X - c.X);
        return new Rect(c.X - sr, c.Y - sr, 2 * sr, 2 * sr);
    }

    [Theory]
    // local hour, drops darker than by day
    [InlineData(12, false)]
    [InlineData(19, true)]
    [InlineData(23, true)]
    public void Drops_are_lit_as_the_world_is_and_the_HUD_stays_as_it_is(int hour, bool darker)
    {
        using var p = PetHost.Start(Local(hour));
        p.Host.Clock.Zone = Zone;
        p.Host.StepSeconds(1.1);
        var drops = DropManager.Instance!;
        drops.SpawnObject(0, 1, 0, 5);
        p.Host.Step(2);
        var image = drops.spawnedObjects[^1].GetComponent<Image>()!;
        var sheet = p.Host.Find<NightTint>("Tint")!.GetComponent<SpriteRenderer>()!;
        if (darker)
        {
            // What the sheet leaves of a white pixel of the world, channel by channel.
            var a = sheet.Color.A;
            Assert.Equal(1 - a + sheet.Color.R * a, image.Color.R, 3);
            Assert.Equal(1 - a + sheet.Color.B * a, image.Color.B, 3);
            Assert.True(image.Color.G < 0.9f);
        }
        else
        {
            Assert.Equal((1f, 1f, 1f), (image.Color.R, image.Color.G, image.Color.B));
        }
        // The light leaves the drop's own fading alone (faint while it falls past the HUD's words).
        Assert.Equal(image.GetComponent<DropController>()!.Faint ? DropOverText.FaintAlpha : 1f, image.Color.A);
        var hudButton = p.Host.Find<Image>("BasicUI/BtnShop")!;
        Assert.Equal((1f, 1f, 1f), (hudButton.Color.R, hudButton.Color.G, hudButton.Color.B));
    }

    [Theory]
    [InlineData(12, 0, 0f)]
    [InlineData(16, 55, 0f)]
    [InlineData(20, 0, 0.75f)]
    [InlineData(2, 0, 1f)]
    [InlineData(6, 0, 0.5f)]
    public void The_tint_follows_the_local_clock_over_the_world_only(int hour, int minute, float strength)
    {
        using var p = PetHost.Start(Local(hour, minute));
        p.Host.Clock.Zone = Zone;
        p.Host.StepSeconds(1.1);
        var tint = p.Host.Find<NightTint>("Tint")!;
        Assert.Equal(strength, tint.Strength, 3);
        var sheet = tint.GetComponent<SpriteRenderer>()!;
        Assert.Equal(strength > 0, sheet.Enabled);
        if (strength > 0)
        {
            Assert.Equal(NightTint.MaxAlpha * strength, sheet.Color.A, 3);
            // It covers the whole view and lies over every world picture; the HUD is a canvas, drawn after the world.
            var view = Camera.Main!;
            Assert.True(sheet.Bounds.Size.X >= view.ViewWidth && sheet.Bounds.Size.Y >= view.OrthographicSize * 2);
            var sprites = new List<SpriteRenderer>();
            p.Host.Engine.CollectSprites(sprites);
            Assert.All(sprites, s => Assert.True(s == sheet || s.SortingOrder < sheet.SortingOrder, s.Transform.Path));
        }
    }

    [Fact]
    public void At_night_an_idle_stretch_becomes_a_nap_that_a_click_wakes()
    {
        using var p = PetHost.Start(Local(2));
        p.Host.Clock.Zone = Zone;
        var dog = p.Dog;
        dog.IsMove = false;
        dog.waitTime = 1000;
        var gm = p.Host.Find<GameManager>("Bg")!;
        // Only a stretch the mood draw leaves without a mood is a nap: go on until one is.
        int stretches = 0;
        while (p.Actions.Now != DogActions.Doing.Nap && stretches++ < 40)
        {
            NextIdleStretch(p);
            if (p.Actions.Now == DogActions.Doing.Nap) Assert.False(gm.PlayEmo || BasicUIManager.ShowWord, "a nap with a mood");
        }
        Assert.Equal(DogActions.Doing.Nap, p.Actions.Now);
        p.Host.Step();
        Assert.Equal("Nap", p.Anim.CurrentState);
        var z = dog.Transform.Find("Sleep")!;
        Assert.True(z.GameObject.ActiveSelf);

        var c = p.BodyOnScreen;
        p.Host.ClickAt(c);
        p.Host.Step();
        Assert.Equal(DogActions.Doing.Nothing, p.Actions.Now);
        Assert.False(z.GameObject.ActiveSelf);
        Assert.NotEqual("Nap", p.Anim.CurrentState);
        Assert.Equal("Love", gm.LastEmo);
    }

    [Theory]
    [InlineData(12, false)]
    [InlineData(2, true)]
    [InlineData(21, true)]
    public void Moods_come_up_in_three_idle_stretches_in_four_by_day_and_by_night(int hour, bool night)
    {
        using var p = PetHost.Start(Local(hour), seed: 20261225 + hour);
        p.Host.Clock.Zone = Zone;
        var dog = p.Dog;
        dog.IsMove = false;
        dog.waitTime = 100000;
        var gm = p.Host.Find<GameManager>("Bg")!;
        const int stretches = 400;
        int moods = 0, naps = 0;
        for (int i = 0; i < stretches; i++)
        {
            NextIdleStretch(p);
            bool mood = gm.PlayEmo || BasicUIManager.ShowWord;
            bool nap = p.Actions.Now == DogActions.Doing.Nap;
            Assert.False(mood && nap, "a nap took a stretch with a mood");
            if (mood) moods++;
            if (nap) naps++;
        }
        // Three in four with a mood (±3 standard deviations of 400 draws); by night the rest are naps.
        Assert.InRange(moods / (double)stretches, 0.685, 0.815);
        Assert.Equal(night ? stretches - moods : 0, naps);
    }

    // Ends what the last stretch showed and lets the dog begin a new idle stretch, as a walk between two would.
    private static void NextIdleStretch(PetHost p)
    {
        var dog = p.Dog;
        p.Actions.WakeUp();
        p.Host.Find<GameManager>("Bg")!.PlayEmo = false;
        BasicUIManager.Instance!.StopDialog();
        dog.Show = false;
        dog.Move();
    }

    [Fact]
    public void By_day_no_idle_stretch_is_a_nap()
    {
        using var p = PetHost.Start(Local(12));
        p.Host.Clock.Zone = Zone;
        var dog = p.Dog;
        dog.IsMove = false;
        dog.waitTime = 1000;
        for (int i = 0; i < 6; i++)
        {
            dog.Show = false;
            p.Host.Step(2);
            Assert.Equal(DogActions.Doing.Nothing, p.Actions.Now);
        }
    }
}
