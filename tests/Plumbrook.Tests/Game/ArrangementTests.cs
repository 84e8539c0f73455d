/*
 * Checks the arranging of furniture by building the room in a headless host, then questioning its
 * layout or driving its arranger. A test stores the unlocks in PlayerPrefs, calls BuildRoom, looks
 * pieces up by name, and either calls Fits and Snap directly or goes through Begin, PickUp, Drag
 * and PutDown with screen points. Helpers turn world points into screen points and back through
 * the room's camera. Restart builds a second room from the same PlayerPrefs and replaces the
 * shared room field, so a piece fetched before it belongs to the old room and has to be looked up
 * again.
 */
namespace Plumbrook.Tests.Game;

/// <summary>Arranging the room: where a piece may go, turning it, the stored layout, new unlocks and the character's floor.</summary>
public class ArrangementTests : IDisposable
{
    readonly HeadlessHost host = new();
    /// <summary>
    /// Null until BuildRoom has run; Restart then puts the new room here.
    /// </summary>
    Room room = null!;

    public ArrangementTests()
    {
        Debug.writeToConsole = false;
        host.SetScreenSize(540, 960);
    }

    public void Dispose()
    {
        // The active balloon is static, so it would outlive this test's host and reach the next
        // test.
        SpeechBalloon.active = null;
        host.Dispose();
    }

    /// <summary>
    /// Reads through the current room on each use, so after Restart it gives the new room's layout.
    /// </summary>
    RoomLayout layout => room.arranger.layout!;

    /// <summary>
    /// Single throws when no piece, or more than one, has the name, so a renamed piece fails the
    /// test at once.
    /// </summary>
    ArrangedPiece Piece(string name) => layout.pieces.Single(p => p.unlockable.name == name);

    void BuildRoom(bool everyPiece = true)
    {
        // The unlocks have to be in the store before the room is built, because the build callback
        // shows only the furniture whose piece reads as unlocked. With everyPiece false the caller
        // stores its own choice first.
        if (everyPiece)
            for (int id = 0; id < 12; id++) PlayerPrefs.SetInt(Unlockable.PrefsUnlockedIds + id, 1);
        SceneManager.CreateScene("Room", () =>
        {
            room = RoomBuilder.Build();
            foreach (var piece in room.unlockables) piece.furniture!.SetActive(piece.isUnlocked);
        });
        host.Step();
    }

    /// <summary>Builds the room again from what the store holds, as a new start does.</summary>
    void Restart()
    {
        PlayerPrefs.Save();
        SpeechBalloon.active = null;
        SceneManager.CreateScene("Room again", () =>
        {
            room = RoomBuilder.Build();
            foreach (var piece in room.unlockables) piece.furniture!.SetActive(piece.isUnlocked);
        });
        host.Step();
    }

    /// <summary>
    /// Height is 0 because floor pieces stand on the plane y = 0; turns counts quarter turns.
    /// </summary>
    static Placement Floor(float x, float z, int turns = 0) => new(RoomSurface.Floor, new Vector3(x, 0, z), turns);

    [Fact]
    public void Where_the_catalogue_puts_them_every_piece_fits_with_all_the_others_in()
    {
        BuildRoom();
        Assert.True(layout.pieces.Count >= 12);
        // Each piece is tested at the place it already occupies, so Fits has to leave the piece
        // itself out of the comparison or it would collide with itself.
        Assert.All(layout.pieces, p => Assert.True(layout.Fits(p, p.placement),
            $"{p.unlockable.name} does not fit where the catalogue puts it: {p.AreaAt(p.placement)}"));
        Assert.Equal(["Picture Frame", "Wall Clock"], layout.pieces.Where(p => p.onWall).Select(p => p.unlockable.name));
        // Not being solid is what lets the rug lie under the sofa and the coffee table, as the
        // spots below expect.
        Assert.False(Piece("Round Rug").solid);
    }

    public static TheoryData<string, string, bool> Spots => new()
    {
        // piece, where, fits
        { "Sofa", "free floor in the middle", true },
        { "Sofa", "on the bookshelf", false },
        { "Sofa", "half through the left wall", false },
        { "Coffee Table", "on the rug", true },
        { "Round Rug", "under the sofa", true },
        { "Floor Lamp", "on the moving boxes", false },
        { "Sofa", "on the wall", false },
        { "Picture Frame", "free on the window's wall", true },
        { "Picture Frame", "over the window", false },
        { "Picture Frame", "over the door", false },
        { "Picture Frame", "over the clock", false },
        { "Picture Frame", "on the floor", false },
        { "Wall Clock", "above the ceiling", false },
    };

    [Theory]
    [MemberData(nameof(Spots))]
    public void A_piece_fits_inside_its_surface_clear_of_other_pieces_of_its_kind_and_of_what_is_built_in(string name, string where, bool fits)
    {
        BuildRoom();
        var piece = Piece(name);
        // Wall placements hold one coordinate fixed, x = -3 on the left wall and z = -3 on the
        // right one, and vary the other two. The sofa "half through the left wall" has its
        // position at x = -2.8, only 0.2 from that wall, so its footprint crosses it. A spot text
        // without an arm throws, so a typing slip in the table can't pass as a refused placement.
        var at = where switch
        {
            "free floor in the middle" => Floor(0.4f, 1.5f),
            "on the bookshelf" => Floor(-0.95f, -2.6f),
            "half through the left wall" => Floor(-2.8f, 1.0f),
            "on the rug" => Floor(0.85f, -1.05f),
            "under the sofa" => Floor(0.95f, -1.95f),
            "on the moving boxes" => Floor(2.35f, 2.3f),
            "on the wall" => new Placement(RoomSurface.LeftWall, new Vector3(-3, 1, 0), 0),
            "free on the window's wall" => new Placement(RoomSurface.RightWall, new Vector3(-2.2f, 1.6f, -3), 0),
            "over the window" => new Placement(RoomSurface.RightWall, new Vector3(0.95f, 1.5f, -3), 0),
            "over the door" => new Placement(RoomSurface.LeftWall, new Vector3(-3, 1.2f, 1.95f), 0),
            "over the clock" => new Placement(RoomSurface.RightWall, new Vector3(-0.95f, 2.2f, -3), 0),
            "on the floor" => Floor(0.2f, 1.2f),
            "above the ceiling" => new Placement(RoomSurface.RightWall, new Vector3(-2, 2.7f, -3), 0),
            _ => throw new ArgumentException(where),
        };
        // Fits is only asked; the piece isn't moved there. All other pieces stand at their
        // catalogue places, which is what makes spots such as the bookshelf or the clock taken.
        Assert.Equal(fits, layout.Fits(piece, at));
    }

    [Fact]
    public void Snapping_puts_the_lowest_corner_on_the_grid_and_keeps_a_piece_dragged_into_a_wall_inside_the_room()
    {
        BuildRoom();
        var sofa = Piece("Sofa");
        var inside = sofa.AreaAt(layout.Snap(sofa, Floor(0.33f, 0.71f)));
        // Divided by the grid size, a corner on the grid is a whole number, so taking away its
        // rounded value leaves 0; a corner at 2.3 cells would leave 0.3. For a floor piece the
        // area's Y is the world's z.
        Assert.Equal(0, inside.min.X / RoomLayout.Grid - MathF.Round(inside.min.X / RoomLayout.Grid), 3);
        Assert.Equal(0, inside.min.Y / RoomLayout.Grid - MathF.Round(inside.min.Y / RoomLayout.Grid), 3);

        // The target lies half a unit beyond the wall at x = -3 and two units beyond the edge at z
        // = 3, so both sides have to be pulled back until the footprint just touches them.
        var pushed = sofa.AreaAt(layout.Snap(sofa, Floor(-3.5f, 5f)));
        Assert.Equal(-3f, pushed.min.X, 3);
        Assert.Equal(3f, pushed.max.Y, 3);
    }

    [Fact]
    public void A_quarter_turn_swaps_the_footprint_about_its_middle_and_is_refused_where_the_turned_piece_does_not_fit()
    {
        BuildRoom();
        var table = Piece("Coffee Table");
        room.arranger.Begin();
        // Picking the table up and dropping it by its own place makes it the selected piece, the
        // one TurnSelected works on.
        Assert.True(PickUpAndDropAt(table, table.BoxAt(table.placement).center));
        // Read after the drop, since dragging and snapping may already have shifted the table a
        // little.
        var before = table.AreaAt(table.placement);

        Assert.True(room.arranger.TurnSelected());
        var after = table.AreaAt(table.placement);
        // Width and depth change places: a footprint of 1 by 0.5 becomes 0.5 by 1.
        Assert.Equal(before.max.X - before.min.X, after.max.Y - after.min.Y, 3);
        Assert.Equal(before.max.Y - before.min.Y, after.max.X - after.min.X, 3);
        Assert.Equal(1, table.placement.turns);
        // The middle may move by up to one grid step, because the turned footprint has a different
        // lowest corner, which need not fall on the grid.
        Assert.True(Vector2.Distance((before.min + before.max) / 2, (after.min + after.max) / 2) <= RoomLayout.Grid);

        // The bed stands in the corner between the bookshelf and the wall: turned it would cross one of them.
        var bed = Piece("Bed");
        Assert.True(PickUpAndDropAt(bed, bed.BoxAt(bed.placement).center));
        var bedAt = bed.placement;
        Assert.False(room.arranger.TurnSelected());
        // A refused turn must leave both the position and the number of turns as they were.
        Assert.Equal(bedAt, bed.placement);
    }

    /// <summary>Presses on the piece, drags to the floor point and lets go, through the screen as a player would.</summary>
    bool PickUpAndDropAt(ArrangedPiece piece, Vector3 target)
    {
        // Presses the middle of the piece's top face, found from its box where it stands now.
        var from = ScreenPointOf(piece.BoxAt(piece.placement).center with { Y = piece.BoxAt(piece.placement).max.Y });
        if (!room.arranger.PickUp(from)) return false;
        // Guards against the press having caught another piece that covers this one on the screen.
        Assert.Same(piece, room.arranger.held);
        var grabbed = piece.placement.position;
        var floorUnderPress = FloorUnder(from);
        // The pressed point lies above the floor, so the floor point behind it differs from the
        // piece's position. Adding that difference to the target makes a piece that keeps its
        // distance from the pointer land on the target: pressed over (0.5, 0, 0.5) with the piece
        // at (1, 0, 1), a target of (2, 0, 2) sends the pointer to (1.5, 0, 1.5).
        room.arranger.Drag(ScreenPointOf(target + (floorUnderPress - grabbed)));
        // Read while the piece is still held, as letting go ends the state that the answer
        // describes.
        bool fits = room.arranger.heldFits;
        room.arranger.PutDown();
        return fits;
    }

    /// <summary>
    /// The camera counts y up from the bottom while the arranger takes it down from the top, so y
    /// is flipped: at a height of 960, 900 becomes 60.
    /// </summary>
    Vector2 ScreenPointOf(Vector3 world)
    {
        var p = room.camera.WorldToScreenPoint(world);
        return new Vector2(p.X, room.camera.pixelHeight - p.Y);
    }

    /// <summary>
    /// Undoes the flip of ScreenPointOf, then follows the camera's ray to the plane y = 0. A ray
    /// that misses the floor fails the test.
    /// </summary>
    Vector3 FloorUnder(Vector2 screenPoint)
    {
        var ray = room.camera.ScreenPointToRay(new Vector2(screenPoint.X, room.camera.pixelHeight - screenPoint.Y));
        Assert.True(ray.HitsPlane(1, 0, out var point));
        return point;
    }

    [Fact]
    public void A_piece_dragged_onto_another_shows_a_blocked_ghost_and_goes_back_when_let_go()
    {
        BuildRoom();
        var sofa = Piece("Sofa");
        var home = sofa.placement;
        room.arranger.Begin();
        var press = ScreenPointOf(sofa.BoxAt(home).center);
        Assert.True(room.arranger.PickUp(press));
        var shelf = Piece("Bookshelf").BoxAt(Piece("Bookshelf").placement).center;
        room.arranger.Drag(ScreenPointOf(shelf + (FloorUnder(press) - home.position)));

        // The ghost is examined before PutDown, which hides it.
        Assert.False(room.arranger.heldFits);
        Assert.True(room.arranger.ghost!.gameObject.activeSelf);
        Assert.Equal(RoomArranger.BlockedColor, room.arranger.ghost.sharedMaterial!.color);
        room.arranger.PutDown();
        Assert.Equal(home, sofa.placement);
        // The furniture's own transform is checked beside the stored placement, since the two
        // could come apart.
        Assert.Equal(home.position, sofa.furniture.transform.localPosition);
        Assert.False(room.arranger.ghost.gameObject.activeSelf);
    }

    [Fact]
    public void A_picture_dragged_along_its_wall_and_over_to_the_other_one_turns_to_face_the_room_and_never_leaves_the_walls()
    {
        BuildRoom();
        var picture = Piece("Picture Frame");
        // Starting on the left wall makes the later arrival on the right wall a real change of
        // surface.
        Assert.Equal(RoomSurface.LeftWall, picture.placement.surface);
        room.arranger.Begin();
        Assert.True(room.arranger.PickUp(ScreenPointOf(picture.BoxAt(picture.placement).center)));

        // Over the other wall, clear of the window and the clock.
        room.arranger.Drag(ScreenPointOf(new Vector3(-2.2f, 1.6f, -3f)));
        // The surface changes during the drag already, before the picture is let go.
        Assert.Equal(RoomSurface.RightWall, picture.placement.surface);
        Assert.True(room.arranger.heldFits);
        var box = picture.BoxAt(picture.placement);
        // The right wall is the plane z = -3, so a picture lying flat on it is wide along X and
        // thin along Z, with its back within 0.1 of the wall.
        Assert.True(box.size.X > box.size.Z, "the picture does not lie flat on the wall it went to");
        Assert.InRange(box.min.Z, -3.001f, -2.9f);
        room.arranger.PutDown();
        Assert.Equal(RoomSurface.RightWall, picture.placement.surface);

        // Pushed past the room's corner it stays on a wall, inside it.
        Assert.True(room.arranger.PickUp(ScreenPointOf(picture.BoxAt(picture.placement).center)));
        // x = -6 is three units beyond the corner at x = -3. Which wall the picture ends on is
        // left open; it only has to lie inside that wall's extent.
        room.arranger.Drag(ScreenPointOf(new Vector3(-6f, 1.6f, -3f)));
        Assert.NotEqual(RoomSurface.Floor, picture.placement.surface);
        Assert.True(picture.AreaAt(picture.placement).IsInside(RoomLayout.Extent(picture.placement.surface)));
        room.arranger.PutDown();
    }

    [Fact]
    public void A_moved_piece_comes_back_where_it_was_put_after_a_restart_and_reset_puts_every_piece_home()
    {
        BuildRoom();
        room.arranger.Begin();
        var sofa = Piece("Sofa");
        var home = sofa.placement;
        Assert.True(PickUpAndDropAt(sofa, new Vector3(0.1f, 0, 1.3f)));
        // Turning after the move makes the restart prove that the turns are stored as well as the
        // position.
        Assert.True(room.arranger.TurnSelected());
        var moved = sofa.placement;
        Assert.NotEqual(home.position, moved.position);

        // Arranging isn't ended first, so the drop and the turn must themselves have written the
        // placement to the store.
        Restart();
        Assert.Equal(moved, Piece("Sofa").placement);
        Assert.Equal(moved.position, Piece("Sofa").furniture.transform.localPosition);

        room.arranger.ResetLayout();
        Assert.Equal(home, Piece("Sofa").placement);
        // Reset removes the stored entry, so the restart below falls back to the catalogue's
        // place.
        Assert.False(PlayerPrefs.HasKey(RoomLayout.PrefsPlacement + Piece("Sofa").unlockable.id));
        Restart();
        Assert.Equal(home, Piece("Sofa").placement);
    }

    /// <summary>
    /// A stored placement is the surface, x, y, z and turns, parted by semicolons. The cases are a
    /// coordinate that is no number, a well-formed entry on a surface the sofa can't take, and a
    /// surface a piece can't be put on.
    /// </summary>
    [Theory]
    [InlineData("Floor;nonsense;0;0;0")]
    [InlineData("LeftWall;-3;1;0;0")] // a floor piece on a wall
    [InlineData("Ceiling;0;0;0;0")]
    public void An_unreadable_stored_placement_leaves_the_piece_where_the_catalogue_puts_it(string stored)
    {
        BuildRoom();
        var home = Piece("Sofa").placement;
        PlayerPrefs.SetString(RoomLayout.PrefsPlacement + Piece("Sofa").unlockable.id, stored);
        Restart();
        Assert.Equal(home, Piece("Sofa").placement);
    }

    [Fact]
    public void A_new_unlock_whose_place_was_taken_goes_to_the_nearest_free_spot()
    {
        // Only ids 0 to 4 are unlocked, which leaves the coffee table out of the room until it is
        // unlocked below.
        for (int id = 0; id < 5; id++) PlayerPrefs.SetInt(Unlockable.PrefsUnlockedIds + id, 1); // up to the bookshelf
        BuildRoom(everyPiece: false);
        room.arranger.Begin();
        var table = Piece("Coffee Table");
        Assert.False(table.isPlaced);
        // The sofa goes where the coffee table will arrive.
        Assert.True(PickUpAndDropAt(Piece("Sofa"), table.home.position));

        // Unlocking places the piece at once; no frame is stepped before its placement is checked.
        table.unlockable.Unlock();
        Assert.True(layout.Fits(table, table.placement));
        Assert.NotEqual(table.home.position, table.placement.position);
        // The range shows that the table moved off its taken home, yet by no more than two units.
        Assert.InRange(Vector3.Distance(table.home.position, table.placement.position), 0.1f, 2f);
        Restart();
        // The left side comes from the old room's table, the right side from the rebuilt one.
        // Positions are compared with a tolerance because the stored one has been through text.
        Assert.Equal(table.placement.position, Piece("Coffee Table").placement.position, new ApproxVector());
    }

    sealed class ApproxVector : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;
        /// <summary>
        /// Vectors that count as equal may differ in their digits, so only a constant hash is sure
        /// to agree with Equals.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }

    [Fact]
    public void After_a_piece_is_moved_the_character_s_paths_go_around_it_where_it_now_stands_and_over_the_rug()
    {
        BuildRoom();
        room.arranger.Begin();
        var table = Piece("Coffee Table");
        // Taken before the move; afterwards this spot has to be walkable again.
        var oldMiddle = table.BoxAt(table.placement).center;
        Assert.True(PickUpAndDropAt(table, new Vector3(0.2f, 0, 1.2f)));
        host.Step(); // the floor is rebuilt

        var now = table.BoxAt(table.placement);
        Assert.False(NavMesh.IsWalkable(now.center));
        Assert.True(NavMesh.IsWalkable(oldMiddle), "the rug under where the table stood is walked over");

        // Collected after the move, so it holds the table's new box. The rug, wall pieces and
        // locked pieces are left out because they don't block the floor.
        var solid = layout.pieces.Where(p => p.isPlaced && p.solid && !p.onWall).Select(p => p.BoxAt(p.placement)).ToList();
        var path = new NavMeshPath();
        (Vector3 from, Vector3 to)[] walks = { (new(0.2f, 0, 0.5f), new(0.2f, 0, 2.2f)), (new(-0.9f, 0, 1.2f), new(1.3f, 0, 1.9f)), (new(2.1f, 0, -1.2f), new(-1.2f, 0, 2.25f)) };
        // The first walk follows x = 0.2 from z = 0.5 to 2.2, straight through the table now at z
        // = 1.2, so only a path that bends around it can pass.
        foreach (var (from, to) in walks)
        {
            Assert.True(NavMesh.CalculatePath(from, to, path));
            // A path can be found and still stop short of its goal, so the status is checked apart
            // from the return value.
            Assert.True(path.status == NavMeshPathStatus.PathComplete, $"no whole path from {from} to {to}");
            // Leg i runs from corner i - 1 to corner i and is sampled every fiftieth of its
            // length, so a leg of 3 units is tested every 0.06. Height is ignored, and touching a
            // box's edge is allowed.
            for (int i = 1; i < path.corners.Count; i++)
                for (float t = 0; t <= 1; t += 0.02f)
                {
                    var p = Vector3.Lerp(path.corners[i - 1], path.corners[i], t);
                    Assert.DoesNotContain(solid, box => p.X > box.min.X && p.X < box.max.X && p.Z > box.min.Z && p.Z < box.max.Z);
                }
        }
    }
}
