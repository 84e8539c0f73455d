/*
 * Builds the real room without a window and checks its furniture data, the floor the character
 * walks on and the speech balloon. Most tests save a character type if they need one, call
 * BuildRoom, step the host and then measure positions in the world or on the screen. The last test
 * loads the room sample as its own scene instead and checks that it leaves no trace in
 * PlayerPrefs.
 */
namespace Plumbrook.Tests.Game;

/// <summary>The room as the game shows it: its furniture list, free floor for the character, and the balloon over it.</summary>
public class RoomTests : IDisposable
{
    readonly HeadlessHost host = new();
    Room room = null!;

    public RoomTests()
    {
        Debug.writeToConsole = false;
        host.SetScreenSize(540, 960);
    }

    public void Dispose()
    {
        // The active balloon is held in a static field, so it is cleared here to keep the next
        // test from finding one of a room that is gone.
        SpeechBalloon.active = null;
        host.Dispose();
    }

    /// <summary>
    /// The pieces are switched on while the scene is being built, before its first step, and
    /// through their objects rather than the unlock flags. PlayerPrefs therefore stays untouched.
    /// </summary>
    void BuildRoom(bool everyPiece)
    {
        SceneManager.CreateScene("Room", () =>
        {
            room = RoomBuilder.Build();
            if (everyPiece) foreach (var piece in room.unlockables) piece.furniture!.SetActive(true);
        });
        host.Step();
    }

    [Fact]
    public void Twelve_or_more_pieces_each_with_its_own_id_a_name_a_line_of_description_and_a_rising_cost()
    {
        BuildRoom(everyPiece: false);
        var pieces = room.unlockables;

        Assert.True(pieces.Count >= 12, $"{pieces.Count} pieces");
        Assert.Equal(pieces.Count, pieces.Select(p => p.id).Distinct().Count());
        Assert.True(pieces[0].diamondCost > 100, "the start bonus alone does not unlock the first piece");
        Assert.True(pieces[0].diamondCost <= 300, "the first piece comes within the first minutes of play");
        // Each cost must be strictly higher than the one before; two equal costs fail.
        for (int i = 1; i < pieces.Count; i++)
            Assert.True(pieces[i].diamondCost > pieces[i - 1].diamondCost, $"{pieces[i].name} costs no more than the one before");
        Assert.All(pieces, p =>
        {
            Assert.False(string.IsNullOrWhiteSpace(p.name));
            Assert.False(string.IsNullOrWhiteSpace(p.description));
            Assert.DoesNotContain('\n', p.description);
            Assert.NotNull(p.furniture);
            Assert.False(p.furniture!.activeSelf, $"{p.name} shows before it is unlocked");
            Assert.False(p.isUnlocked);
        });
    }

    [Fact]
    public void With_every_piece_in_the_spawn_and_patrol_points_lie_on_free_floor_and_the_walk_keeps_clear_of_the_pieces()
    {
        // The choice is saved before the room is built, so the character is there from the start.
        PlayerPrefs.SetInt(_Player.PrefsCharacterActorType, (int)ActorType.Male);
        BuildRoom(everyPiece: true);
        host.Step(); // the floor is rebuilt with every footprint carved out

        var spawn = GameObject.FindWithTag(CharacterActor.SpawnPointTag)!.transform.position;
        var patrol = GameObject.FindGameObjectsWithTag(CharacterAI.PatrolPointTag).Select(p => p.transform.position).ToList();
        Assert.True(patrol.Count >= 3);
        Assert.True(NavMesh.IsWalkable(spawn));
        Assert.All(patrol, p => Assert.True(NavMesh.IsWalkable(p), $"patrol point {p} is not on free floor"));

        // The bounds are taken once, which is enough because the furniture stands still while the
        // character walks.
        var footprints = EngineObject.FindObjectsOfType<NavMeshObstacle>(includeInactive: false).Select(o => o.worldBounds).ToList();
        Assert.True(footprints.Count >= 10);
        var ai = room.character.GetComponent<CharacterAI>()!;
        var reached = new HashSet<int>();
        // 60 frames a second for 90 seconds makes 5400 steps, each checked, so a short cut through
        // a corner is caught as well.
        for (int frame = 0; frame < 60 * 90; frame++)
        {
            host.Step();
            var at = room.character.transform.position;
            // Only X and Z count, as the floor is flat. The comparisons are strict, so touching
            // the edge of a footprint is allowed.
            Assert.DoesNotContain(footprints, f => at.X > f.min.X && at.X < f.max.X && at.Z > f.min.Z && at.Z < f.max.Z);
            // A character that stands still has arrived at its current destination. The set keeps
            // each point once, however often the patrol comes round.
            if (!ai.isMoving) reached.Add(ai.destPoint);
        }
        Assert.Equal(patrol.Count, reached.Count); // every point was reached within a minute and a half
    }

    [Fact]
    public void The_balloon_hangs_over_the_character_with_its_tail_at_the_head()
    {
        PlayerPrefs.SetInt(_Player.PrefsCharacterActorType, (int)ActorType.Female);
        BuildRoom(everyPiece: false);
        room.balloon.Print("Hello there!");
        host.StepSeconds(1);

        var panel = room.balloon.GetComponentInChildren<BalloonFollower>()!.GetComponent<RectTransform>()!;
        var tail = panel.Find("Tail")!.GetComponent<RectTransform>()!;
        // The head is taken as the character's position raised by the balloon's own offset, the
        // same offset a maintainer would change to move the balloon.
        var head = Camera.main!.WorldToScreenPoint(room.character.transform.position + new Vector3(0, room.balloon.offsetY, 0));
        var tip = new Vector2(tail.screenRect.center.X, tail.screenRect.yMax);
        // The camera's screen point counts Y from the bottom and screenRect counts from the top,
        // so Y is turned over using the screen height of 960 set in the constructor.
        Assert.True(Vector2.Distance(new Vector2(head.X, 960 - head.Y), tip) < 3, $"tail tip at {tip}, head at {head}");
        Assert.True(panel.screenRect.yMax <= tip.Y, "the card sits above its tail");
        Assert.Equal("Hello there!", room.balloon.uiText!.text);
        // The last argument is the number of decimal places compared, not a tolerance of one
        // pixel.
        Assert.Equal(SpeechBalloonBuilder.Width / 2, panel.screenRect.width, 1); // the canvas is at half its reference size
        Assert.True(panel.screenRect.height >= 48, $"{panel.screenRect.height} px high");
    }

    /// <summary>
    /// A small upright screen, the size the other tests use, and a wide one, since the canvas scale
    /// and so the wrapping room differ between them.
    /// </summary>
    [Theory]
    [InlineData(360, 640)]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void A_long_message_printed_again_while_it_is_typed_shows_every_letter_inside_the_balloon(int width, int height)
    {
        host.SetScreenSize(width, height);
        PlayerPrefs.SetInt(_Player.PrefsCharacterActorType, (int)ActorType.Female);
        BuildRoom(everyPiece: false);
        var message = room.balloon.levelUpMessage;
        // The first printing is left to run until 16 letters show, so the second one interrupts it
        // midway. Letters left over from the first would spoil the text and the glyph count below.
        room.balloon.Print(message);
        while (room.balloon.uiText!.text.Length < 16) host.Step();
        room.balloon.Print(message); // two pieces unlocked one after the other
        // Waits the typing time of the whole message plus a second, counted from the second
        // printing.
        host.StepSeconds(message.Length * room.balloon.charPrintDelay + 1);

        var label = room.balloon.GetComponentInChildren<BalloonFollower>()!.typed!;
        var panel = label.transform.parent!.GetComponent<RectTransform>()!.screenRect;
        var painter = new Plumbrook.Tests.UI.RecordingPainter();
        // The clip area is far larger than the screen, so a letter outside the balloon is still
        // recorded instead of being cut away unseen.
        label.Paint(painter, label.rectTransform.frame, new Rect(-10000, -10000, 20000, 20000));
        var glyphs = painter.calls.Where(c => c.kind == "texture").Select(c => c.rect).ToList();

        Assert.Equal(message, label.GetParsedText());
        // A space draws nothing, so one texture call is expected for each other character.
        Assert.Equal(message.Count(c => c != ' '), glyphs.Count);
        Assert.All(glyphs, g => Assert.True(g.x >= panel.x && g.xMax <= panel.xMax && g.y >= panel.y && g.yMax <= panel.yMax,
            $"a letter at {g} outside the balloon {panel}"));
        float firstLineTop = glyphs.Min(g => g.y);
        // The message must begin on the top line: one of the first five letters drawn lies near
        // the highest letter. Half a font size in screen pixels is allowed, because small letters
        // start lower than capitals.
        Assert.Contains(glyphs.Take(5), g => g.y - firstLineTop < label.fontSize * label.rectTransform.frame.scale.Y / 2);
    }

    [Fact]
    public void The_room_alone_in_the_screen_browser_shows_every_piece_and_records_no_choice_or_unlock()
    {
        SceneManager.RegisterScene("room sample", RoomSample.Build);
        SceneManager.LoadScene("room sample");
        host.StepSeconds(2);

        // The pieces are found by their parent's name, since the sample hands no Room back to the
        // test.
        var pieces = EngineObject.FindObjectsOfType<Transform>().Where(t => t.parent?.name == "Furniture").ToList();
        Assert.True(pieces.Count >= 12);
        Assert.All(pieces, p => Assert.True(p.gameObject.activeInHierarchy, $"{p.name} is hidden"));
        Assert.NotNull(EngineObject.FindObjectsOfType<CharacterActor>().Single().actor);
        Assert.True(SpeechBalloon.active!.isPrinting);
        // Looks through ids 0 to 99 instead of the room's own list, so a flag written under an
        // unexpected id is found too.
        for (int id = 0; id < 100; id++) Assert.False(PlayerPrefs.HasKey(Unlockable.PrefsUnlockedIds + id));
        Assert.False(PlayerPrefs.HasKey(_Player.PrefsCharacterActorType));
    }
}
