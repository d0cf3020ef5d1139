/*
 * Checks how the level manager picks a theme for a character and dresses the scene with it, and
 * which properties each theme carries. The draw is tested on a small fixture scene holding a
 * manager, a dormant generator and two renderers, where sprite names reveal which index was used.
 * The expected theme is worked out by replaying the same seed on a fresh GameRandom. The theme
 * table is then checked through Themes.Of and Themes.WithBackground, and the last two tests run
 * the game through GameHarness to see the theme on the background and platforms.
 */
using System.Numerics;
using Skyhop.Game.Art;
using Skyhop.Game.Rules;
using Skyhop.Game.Run;
using Skyhop.Game.State;
using Skyhop.Platform.Core;
using Skyhop.Platform.Rendering;
using Skyhop.Platform.Services;

namespace Skyhop.Game.Tests.Run;

public sealed class ThemeTests
{
    /// <summary>Each character's themes in the order of its draw (one entry: no draw).</summary>
    public static TheoryData<int, bool, int[]> Table() => new()
    {
        { 0, false, [10, 2, 20] },
        { 1, false, [10, 2, 20] },
        { 2, false, [10, 2, 20] },
        { 3, false, [11, 1, 7] },
        { 4, false, [11, 1, 7] },
        { 5, false, [11, 0, 7] },
        { 6, false, [14, 21] },
        { 7, false, [5, 0] },
        { 8, false, [6, 13] },
        { 9, false, [12, 16] },
        { 10, false, [15, 19] },
        { 11, false, [3, 4] },
        { 12, false, [17] },
        { 13, false, [8] },
        { 14, false, [18] },
        { 15, false, [] },
        { 0, true, [9] },
        { 6, true, [9] },
        { 15, true, [9] },
    };

    /// <summary>A level manager alone in a scene, dressed with named sprites, with a generator that never wakes.</summary>
    private sealed class Fixture
    {
        /// <summary>
        /// Lies outside the theme indices 0 to 21, so a generator still holding 77 shows that no
        /// theme was written to it, which a value such as 0 could not show.
        /// </summary>
        public const int OwnTheme = 77;

        /// <summary>
        /// Order matters here: the session state must hold the character and bonus flag before
        /// Host.Start builds the scene, because the manager applies its theme while starting. The
        /// seed goes in with the runtime services, so the run's random can be replayed from the
        /// same number.
        /// </summary>
        public Fixture(int character, bool bonus, ulong seed)
        {
            Host = new GameHost(new RuntimeServices { Seed = seed });
            var state = SkyhopGame.StartSession(Host.Runtime).GlobalData;
            state.NumberLevel = character;
            state.BonusLevelActive = bonus;
            Host.Register("Themes", rt =>
            {
                // Both renderers begin with this one sprite, BG-01, which is why the no-theme case
                // expects that name on the start platform as well as on the background.
                var own = GameHarness.Content.Sprite(SpriteNames.Background(0));
                var holder = rt.CreateObject("LevelGenerator");
                // Switched off before the component is added and never switched on, so the
                // generator only serves as a place where the manager writes numberSpritePlatform
                // and builds no packs of its own.
                holder.SetActive(false);
                Generator = holder.AddComponent<LevelGenerator>();
                Generator.numberSpritePlatform = OwnTheme;
                Bg = rt.CreateObject("BG").AddComponent<SpriteRenderer>();
                Bg.Sprite = own;
                Start = rt.CreateObject("StartPlatform").AddComponent<SpriteRenderer>();
                Start.Sprite = own;
                var lm = rt.CreateObject("LevelManager");
                // The manager is kept inactive while its fields are filled and activated last.
                // Activated earlier, it would wake with no sprites, renderers or generator to work
                // on.
                lm.SetActive(false);
                Manager = lm.AddComponent<LevelManager>();
                Manager.LevelBg = Named("bg");
                Manager.StartPlatform = Named("start");
                Manager.BgImage = Bg;
                Manager.StartPlatformSprite = [Start];
                Manager.Generator = Generator;
                lm.SetActive(true);
            });
            Host.Start("Themes");
        }

        public GameHost Host { get; }

        public LevelManager Manager { get; private set; } = null!;

        public LevelGenerator Generator { get; private set; } = null!;

        public SpriteRenderer Bg { get; private set; } = null!;

        public SpriteRenderer Start { get; private set; } = null!;

        /// <summary>
        /// Makes one sprite per theme, all cut from the same white texture, so the name alone tells
        /// them apart: index 7 with prefix "bg" is "bg7". The tests can then read the chosen index
        /// from a renderer.
        /// </summary>
        private static Sprite[] Named(string prefix)
        {
            var texture = GameHarness.Content.Sprite(SpriteNames.White).Texture;
            return Enumerable.Range(0, SpriteNames.ThemeCount)
                .Select(t => new Sprite(prefix + t, texture, new(0, 0, 1, 1), new Vector2(0.5f, 0.5f), 100f)).ToArray();
        }
    }

    /// <summary>
    /// Plays each row with seeds 1 to 40 and compares the manager's choice with a prediction made
    /// from the seed. Row order matters: for character 3 the themes are [11, 1, 7], so a draw of 0
    /// means theme 11 and a draw of 2 means theme 7. Reordering a row changes the expected result
    /// even though the set stays the same.
    /// </summary>
    [Theory]
    [MemberData(nameof(Table))]
    public void Each_character_plays_one_of_its_own_themes_drawn_once_or_not_at_all(int character, bool bonus, int[] themes)
    {
        // Collects the themes met over the forty seeds, to prove that each listed theme can come
        // up and not just that the chosen ones are legal.
        var seen = new HashSet<int>();
        for (ulong seed = 1; seed <= 40; seed++)
        {
            var f = new Fixture(character, bonus, seed);
            var random = f.Host.Runtime.Random;
            if (themes.Length == 0)
            {
                // The scene's own look stays.
                Assert.Equal(-1, f.Manager.AppliedTheme);
                Assert.Equal(Fixture.OwnTheme, f.Generator.numberSpritePlatform);
                Assert.Equal("BG-01", f.Bg.Sprite!.Name);
                Assert.Equal("BG-01", f.Start.Sprite!.Name);
                // Character 15 must not consume a random number either, since a draw whose result
                // is dropped would still shift whatever is drawn later from the same run.
                Assert.Equal(0, random.Draws);
                continue;
            }

            // The draw is a uniform integer below the number of themes, taken from the run's random.
            var expected = themes.Length == 1 ? themes[0] : themes[new GameRandom(seed).Range(0, themes.Length)];
            // A single theme is taken without a draw, and several cost exactly one. The prediction
            // relies on this being the first draw of the run: an earlier one would put the fresh
            // generator and the run's random out of step.
            Assert.Equal(themes.Length == 1 ? 0 : 1, random.Draws);
            Assert.Equal(expected, f.Manager.AppliedTheme);
            Assert.Equal(expected, f.Generator.numberSpritePlatform);
            Assert.Equal("bg" + expected, f.Bg.Sprite!.Name);
            Assert.Equal("start" + expected, f.Start.Sprite!.Name);
            seen.Add(expected);
        }

        // For a character with no themes the loop never adds anything, so both sets are empty and
        // the comparison still holds.
        Assert.Equal(themes.ToHashSet(), seen);
    }

    /// <summary>The 22 themes: each one's background, and whether obstacles fall and traps are placed under it.</summary>
    public static TheoryData<int, string, bool, bool> Rows() => new()
    {
        { 0, "BG-01", false, false },
        { 1, "BG-02", false, false },
        { 2, "BG-03", false, false },
        { 3, "BG-04", true, false },
        { 4, "BG-05", true, false },
        { 5, "BG-06", false, false },
        { 6, "BG-07", false, false },
        { 7, "BG-08", false, false },
        { 8, "BG-09", true, false },
        { 9, "BG-10", false, false },
        { 10, "BG-11", false, false },
        { 11, "BG-12", false, false },
        { 12, "BG-13", true, false },
        { 13, "BG-14", false, false },
        { 14, "BG-15", true, false },
        { 15, "BG-16", false, false },
        { 16, "BG-17", true, false },
        { 17, "BG-18", false, false },
        { 18, "BG-19", false, false },
        { 19, "BG-20", false, true },
        { 20, "BG-21", false, false },
        { 21, "BG-22", true, false },
    };

    /// <summary>
    /// Goes from index to theme and from background name back to index, so two themes sharing a
    /// background would fail for at least one of them.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rows))]
    public void A_theme_is_known_by_its_background_which_alone_decides_obstacles_and_traps(int index, string background, bool obstacles, bool traps)
    {
        var theme = Themes.Of(index);
        Assert.Equal(background, theme.Background);
        Assert.Equal(index, Themes.WithBackground(background)!.Index);
        Assert.Equal(obstacles, theme.Obstacle is not null);
        Assert.Equal(traps, theme.Traps);
    }

    /// <summary>
    /// Covers a missing name, the numbers just below and just above the valid range BG-01 to BG-22,
    /// and a valid number in the wrong case, which shows that the lookup is case-sensitive.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("BG-00")]
    [InlineData("BG-23")]
    [InlineData("bg-20")]
    public void A_picture_of_no_theme_has_neither_obstacles_nor_traps(string? background) => Assert.Null(Themes.WithBackground(background));

    [Fact]
    public void There_are_22_themes_and_the_bonus_level_plays_theme_9()
    {
        Assert.Equal(22, Themes.List.Count);
        Assert.Equal(9, Themes.Bonus);
    }

    /// <summary>
    /// The rows include both ends of the range and the step from 8 to 9, where the number goes from
    /// a padded "09" to "10". The second assertion also needs the content to hold a sprite of that
    /// name.
    /// </summary>
    [Theory]
    [InlineData(0, "BG-01")]
    [InlineData(8, "BG-09")]
    [InlineData(9, "BG-10")]
    [InlineData(19, "BG-20")]
    [InlineData(21, "BG-22")]
    public void Theme_t_shows_the_background_named_BG_and_t_plus_one_in_two_digits(int theme, string name)
    {
        Assert.Equal(name, SpriteNames.Background(theme));
        Assert.Equal(name, GameHarness.Content.Sprite(SpriteNames.Background(theme)).Name);
    }

    /// <summary>
    /// Character 12 has theme 17 as its only choice, so the outcome needs no particular seed. The
    /// background is then BG-18, one above the index.
    /// </summary>
    [Fact]
    public void The_theme_is_applied_before_the_first_packs_are_built()
    {
        var g = new GameHarness(character: 12);
        g.Frames();

        Assert.Equal("BG-18", g.Rt.Find("BG")!.GetComponent<SpriteRenderer>()!.Sprite!.Name);
        Assert.Equal(17, g.Generator.numberSpritePlatform);
        // A platform that already exists after the first frame must wear theme 17. Had the packs
        // been built before the theme was applied, it would still carry the sprite of the scene's
        // own theme.
        var plain = g.Packs().SelectMany(GameHarness.PlatformsOf).First(p => p.TypePlatform == PlatformManager.Plain);
        Assert.Equal(SpriteNames.PlainPlatform(17), plain.GameObject.GetComponent<SpriteRenderer>()!.Sprite!.Name);
        Assert.All(g.Rt.Objects.Where(o => o.Name == "StartPlatform"),
            o => Assert.Equal(SpriteNames.StartPlatform(17), o.GetComponent<SpriteRenderer>()!.Sprite!.Name));
    }

    /// <summary>
    /// The counterpart on the real scene of the empty row in the table: the applied theme stays at
    /// -1, while the generator keeps 0, the scene's own sprite number.
    /// </summary>
    [Fact]
    public void Character_fifteen_keeps_the_scene_own_background_start_platforms_and_sprites()
    {
        var g = new GameHarness(character: 15);
        g.Frames();

        Assert.Equal(-1, g.Rt.FindObjectOfType<LevelManager>()!.AppliedTheme);
        Assert.Equal("BG-01", g.Rt.Find("BG")!.GetComponent<SpriteRenderer>()!.Sprite!.Name);
        Assert.Equal(0, g.Generator.numberSpritePlatform);
        Assert.All(g.Rt.Objects.Where(o => o.Name == "StartPlatform"),
            o => Assert.Equal(SpriteNames.StartPlatform(0), o.GetComponent<SpriteRenderer>()!.Sprite!.Name));
    }
}
