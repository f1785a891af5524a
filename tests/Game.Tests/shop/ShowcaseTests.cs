/*
 * Drives the 3D shop showcase through a full shop fixture, stepping frames by hand and reading
 * back camera angles, pet and character positions and dialog state. Most tests open the shop view
 * first and take the scene from the fixture, then act on the scene directly. The pet's heading
 * rule and its straight walk are checked without a shop, the first as a pure function. Angles run
 * with 0 along +z and 90 along +x, and they are compared through DeltaAngle where a turn of 360
 * must not matter.
 */
using System.Numerics;
using Kitchenette.Engine;

namespace Kitchenette.Game.Tests.Shop;

/// <summary>The 3D showcase behind the shop: the camera turning, the character walking to its place, the pet circling it, and the character preview.</summary>
public class ShowcaseTests
{
    /// <summary>
    /// Seconds in one frame at 60 Hz, for tests that step the scene directly instead of the whole
    /// engine.
    /// </summary>
    private const float Dt = 1f / 60f;

    /// <summary>
    /// Only x varies between calls, since the drag tests are about left and right; the id tells one
    /// finger from another.
    /// </summary>
    private static PointerEventData Pointer(float x, int id = 0)
        => new(EngineContext.Current.GetSystem<EventSystem>()) { pointerId = id, position = new Vector2(x, 400) };

    /// <summary>A catalogue in which no pet comes with the game, so the showcase opens without one.</summary>
    private static ShopFixture NoStartPet()
    {
        // Finds the cat's entry first and searches on from there, so a start flag belonging to an
        // earlier item stays as it is. If either text is absent, IndexOf gives -1 and the next
        // string call throws, so a changed table fails loudly.
        var items = ShopFixture.ShippedTable("shop_items");
        int cat = items.IndexOf("{cat}", StringComparison.Ordinal);
        int start = items.IndexOf("isStartItem = 1", cat, StringComparison.Ordinal);
        return new ShopFixture(items: items.Remove(start, "isStartItem = 1".Length).Insert(start, "isStartItem = 0"));
    }

    private static ShopScene OpenShowcase(ShopFixture f, ShopView.Location location = ShopView.Location.GAME)
    {
        // The view must be opened before the scene is read, because the result is returned as
        // non-null.
        f.Open(location);
        return f.Scene!;
    }

    /// <summary>
    /// The offset runs from the pet to the centre. In the outside rows it is 2 long with radius 1,
    /// so the tangents lie asin(1/2) = 30 degrees either side of -90, at -120 and -60. Facing -100
    /// is 20 from the first and 40 from the second, so -120 wins.
    /// </summary>
    [Theory]
    // Inside the circle the pet heads straight out, away from the centre.
    [InlineData(0f, 0.5f, 1f, 0f, 180f)]
    [InlineData(0.3f, 0f, 1f, 90f, -90f)]
    // On the circle: the tangent nearer the facing; a tie goes to the second one.
    [InlineData(-1f, 0f, 1f, 10f, 0f)]
    [InlineData(-1f, 0f, 1f, 170f, 180f)]
    [InlineData(-1f, 0f, 1f, 90f, 0f)]
    // Outside: the tangents touch the circle 30 degrees either side of the centre's direction.
    [InlineData(-2f, 0f, 1f, -100f, -120f)]
    [InlineData(-2f, 0f, 1f, -80f, -60f)]
    // At the centre the pet keeps its facing.
    [InlineData(0f, 0f, 1f, 37f, 37f)]
    public void The_pet_heads_out_of_its_circle_then_along_the_tangent_nearer_its_facing(float dx, float dz, float radius, float facing, float expected)
    {
        float heading = ShopPet.WantedHeading(new Vector3(dx, 0f, dz), radius, facing);
        // Comparing the difference lets 180 and -180 count as the same heading.
        Assert.Equal(0f, Mathf.DeltaAngle(expected, heading), 3);
    }

    [Theory]
    [InlineData(ShopView.Location.START)]
    [InlineData(ShopView.Location.RESULT)]
    [InlineData(ShopView.Location.GAME)]
    public void An_equipped_pet_walks_in_the_showcase_from_the_opening_and_no_pet_shows_without_one(ShopView.Location location)
    {
        // The braces dispose this fixture before the next one is built, so two shops never exist
        // together.
        using (var none = NoStartPet())
        {
            none.Open(location);
            Assert.Null(none.Scene!.ActivePet);
        }
        using (var start = new ShopFixture())
            Assert.Contains("cat", OpenShowcase(start, location).ActivePet!.name, StringComparison.OrdinalIgnoreCase);
        using var f = new ShopFixture();
        // The dog is saved and made active before the showcase opens, so the opening itself has to
        // pick it up.
        f.App.SaveShopItemData(f.Item("dog"), false);
        f.App.SaveShopActiveItem(f.Item("dog"));
        var scene = OpenShowcase(f, location);
        var pet = scene.ActivePet;
        Assert.NotNull(pet);
        Assert.Contains("dog", pet!.name, StringComparison.OrdinalIgnoreCase);
        // Distance is taken from the character's appointed place, with 20 percent of slack over
        // the walking radius.
        Assert.InRange(Vector3.Distance(pet.GetPosition(), scene.CharacterPlace()), 0f, pet.walkDistance * 1.2f);
    }

    [Fact]
    public void A_pet_at_its_centre_walks_straight_along_its_facing()
    {
        using var e = new Engine.Tests.TestEngine();
        var pet = new GameObject("Pet").AddComponent<ShopPet>();
        pet.speed = 1f;
        pet.walkDistance = 1f;
        pet.Init(Vector3.Zero, 90f);
        // Target and position coincide, so the offset is zero and gives no direction; the facing
        // of 90 has to be used. At speed 1 for 0.1 seconds the pet moves 0.1 along +x.
        pet.SetTarget(Vector3.Zero);
        pet.Step(0.1f);
        Assert.Equal(90f, pet.GetAngle(), 3);
        Assert.Equal(new Vector3(0.1f, 0f, 0f), pet.GetPosition(), new VecEq(1e-4f));
    }

    [Fact]
    public void The_first_pet_stands_on_the_circle_at_the_camera_angle_and_a_swap_keeps_its_place_and_facing()
    {
        // Starting without a pet makes the cat below the first one placed, so it has no earlier
        // place to inherit.
        using var f = NoStartPet();
        var scene = OpenShowcase(f);
        var center = scene.ActiveCharacter!.GetPosition();
        scene.SetPet(f.Item("cat").prefabPath);
        var first = scene.ActivePet!;
        float r = first.walkDistance;
        // The place is one radius along +x from the character, where a facing of 0, along +z, is a
        // tangent of the circle.
        Assert.Equal(center + new Vector3(r, 0f, 0f), first.GetPosition(), new VecEq(1e-4f));
        Assert.Equal(0f, first.GetAngle(), 3);
        // Lets the pet leave its first spot; otherwise a swap that put the new pet back at the
        // start would pass unnoticed.
        f.Step(45);
        var pos = first.GetPosition();
        float angle = first.GetAngle();
        Assert.NotEqual(center + new Vector3(r, 0f, 0f), pos);
        scene.SetPet(f.Item("dog").prefabPath);
        var second = scene.ActivePet!;
        Assert.NotSame(first, second);
        Assert.Equal(pos, second.GetPosition());
        Assert.Equal(angle, second.GetAngle());
        // The transform is checked as well as the pet's own position, so the model is already in
        // place before any further frame.
        Assert.Equal(pos, second.transform.position);
        // It keeps circling the character.
        f.Step(240);
        Assert.InRange(Vector3.Distance(second.GetPosition(), scene.ActiveCharacter.GetPosition()), r * 0.8f, r * 1.2f);
    }

    [Fact]
    public void A_drag_turns_the_camera_its_way_and_a_drag_of_zero_counts_as_positive()
    {
        using var f = new ShopFixture();
        var scene = OpenShowcase(f);
        // Press and drag share x = 200, which makes the drag distance exactly zero.
        scene.OnPointerDown(Pointer(200));
        Assert.True(scene.IsDragging);
        scene.OnDrag(Pointer(200));
        Assert.Equal(1f, scene.RotateDirection);
        float start = scene.CameraAngle;
        scene.Step(0.5f);
        Assert.Equal(start + scene.rotateSpeed * 0.5f, scene.CameraAngle, 3);
        // Further along: the speed, not the distance, drives the turn.
        scene.OnDrag(Pointer(500));
        Assert.Equal(1f, scene.RotateDirection);
        // 150 lies left of both the press at 200 and the last drag at 500, so the direction must
        // turn negative.
        scene.OnDrag(Pointer(150));
        Assert.Equal(-1f, scene.RotateDirection);
        // A second finger and a release of it change nothing.
        scene.OnDrag(Pointer(400, id: 1));
        scene.OnPointerUp(Pointer(400, id: 1));
        Assert.Equal(-1f, scene.RotateDirection);
        scene.OnPointerUp(Pointer(150));
        Assert.Equal(0f, scene.RotateDirection);
        Assert.False(scene.IsDragging);
        float stopped = scene.CameraAngle;
        scene.Step(0.5f);
        // Compared exactly: after the release a step may not move the camera at all.
        Assert.Equal(stopped, scene.CameraAngle);
        // Turning goes round past 360 by the remainder.
        scene.OnPointerDown(Pointer(100));
        scene.OnDrag(Pointer(300));
        // 600 steps make ten seconds, so the camera turns by ten times rotateSpeed degrees, and
        // the angle has to stay within one turn.
        for (int i = 0; i < 600; i++) scene.Step(Dt);
        Assert.InRange(scene.CameraAngle, 0f, 360f);
    }

    [Fact]
    public void A_hidden_showcase_ignores_presses()
    {
        using var f = new ShopFixture();
        var scene = OpenShowcase(f);
        scene.Hide();
        // Press and drag are both sent, so neither one can start a turn while the scene is hidden.
        scene.OnPointerDown(Pointer(200));
        scene.OnDrag(Pointer(300));
        Assert.False(scene.IsDragging);
        Assert.Equal(0f, scene.RotateDirection);
    }

    [Fact]
    public void An_object_placed_with_the_panel_closed_does_not_turn_the_camera_and_an_unknown_one_is_ignored()
    {
        using var f = new ShopFixture();
        var scene = OpenShowcase(f);
        // A baseline count, since the root may already hold objects.
        int before = scene.itemRoot!.childCount;
        scene.AddItem("fridge", f.Item("fridge").prefabPath);
        Assert.Equal(before + 1, scene.itemRoot.childCount);
        Assert.False(scene.IsAutoRotating);
        scene.OpenShop();
        scene.SelectItem("no such thing");
        Assert.False(scene.IsAutoRotating);
        // The prefab path is a real one, so it is the unknown name alone that gets the object
        // refused.
        scene.AddItem("no such thing", f.Item("fridge").prefabPath);
        Assert.Equal(before + 1, scene.itemRoot.childCount);
        scene.SelectItem("fridge");
        Assert.True(scene.IsAutoRotating);
        Assert.Equal(150f, scene.AutoCameraAngle, 2);
    }

    [Fact]
    public void An_automatic_turn_wins_over_a_drag_and_the_character_walks_to_its_place_and_faces_the_camera()
    {
        using var f = new ShopFixture();
        var scene = OpenShowcase(f);
        var character = scene.ActiveCharacter!;
        scene.OpenShop();
        // The automatic turn starts before the drag. The drag from 100 to 50 asks for a negative
        // turn, so a positive camera change proves which of the two is in charge.
        scene.SelectItem("stove");
        scene.OnPointerDown(Pointer(100));
        scene.OnDrag(Pointer(50));
        float target = scene.AutoCameraAngle;
        scene.Step(Dt);
        Assert.True(Mathf.DeltaAngle(0f, scene.CameraAngle) > 0f, "the automatic turn goes its own way");
        f.Engine.RunUntil(() => !scene.IsAutoRotating, 3f);
        // Exact equality: the turn ends on its target rather than near it.
        Assert.Equal(target, scene.CameraAngle);
        scene.OnPointerUp(Pointer(50));
        f.Step(2);
        // The walk is looked for only after the turn has ended and the finger is up.
        Assert.True(character.IsWalking);
        f.Engine.RunUntil(() => !character.IsWalking, 5f);
        Assert.Equal(scene.CharacterPlace(), character.GetPosition(), new VecEq(1e-3f));
        // Gives the character time to finish turning after it arrives.
        f.Step(60);
        // The character's angle matches the camera's, while its dialog is half a turn away; both
        // are taken as differences so that wrapping does not matter.
        Assert.Equal(0f, Mathf.DeltaAngle(scene.CameraAngle, character.Angle), 2);
        Assert.Equal(0f, Mathf.DeltaAngle(scene.CameraAngle + 180f, character.DialogAngle), 2);
    }

    [Fact]
    public void The_speech_bubble_stays_on_for_every_later_skin()
    {
        using var f = new ShopFixture();
        var scene = OpenShowcase(f);
        Assert.False(scene.ActiveCharacter!.IsDialogShown);
        scene.ShowDialog();
        Assert.True(scene.ActiveCharacter.IsDialogShown);
        // A new skin replaces the active character, so it is read from the scene again rather than
        // kept in a variable.
        scene.SetSkin(f.Item("robot").prefabPath);
        Assert.True(scene.ActiveCharacter!.IsDialogShown);
        Assert.Equal("END_ARRANGE_1", scene.ActiveCharacter.EndText);
        scene.ActiveCharacter.HideDialog();
        Assert.False(scene.ActiveCharacter.IsDialogShown);
    }

    [Fact]
    public void The_end_bubble_follows_a_change_of_language_and_stays_out_of_the_open_shop()
    {
        using var f = new ShopFixture();
        // The language change is dispatched through the listener's Instance, so one has to exist
        // first.
        new GameObject("Events").AddComponent<EventListener>();
        Localization.Contents.Get().Replace(new Dictionary<string, string> { ["END_ARRANGE_1"] = "Neat!" }, false);
        var view = f.Open(ShopView.Location.RESULT);
        var character = f.Scene!.ActiveCharacter!;
        Assert.True(character.IsDialogShown);
        Assert.Equal("Neat!", character.EndText);

        Localization.Contents.Get().Replace(new Dictionary<string, string> { ["END_ARRANGE_1"] = "Soigné !" }, false);
        // The same character is kept across the change, so its text must be refreshed in place
        // without reopening the view.
        EventListener.Instance!.DispatchLanguageChanged();
        Assert.Equal("Soigné !", character.EndText);

        view.OpenPanel();
        f.Step(30);
        Assert.False(f.Scene.ActiveCharacter!.IsDialogShown);
        // A skin tried on in the shop keeps quiet too; back on the result, the bubble comes back.
        f.Scene.SetSkin(f.Item("robot").prefabPath);
        Assert.False(f.Scene.ActiveCharacter!.IsDialogShown);
        view.ClosePanel();
        f.Step(2);
        Assert.True(f.Scene.ActiveCharacter!.IsDialogShown);
        Assert.Equal("Soigné !", f.Scene.ActiveCharacter.EndText);
    }

    [Fact]
    public void The_character_preview_is_built_once_per_skin_on_its_own_render_layer()
    {
        using var f = new ShopFixture();
        var preview = TextureCharacter.Ensure()!;
        Assert.Same(preview, TextureCharacter.Ensure());
        preview.InitCharacter();
        // The second call finds the same skin and must build nothing, which leaves the count at 1.
        preview.InitCharacter();
        Assert.Equal(1, preview.BuildCount);
        Assert.Equal("chef", preview.skinName);
        int layer = LayerMask.NameToLayer(TextureCharacter.RENDER_LAYER);
        Assert.True(layer >= 0);
        // Passing true includes inactive children, so a hidden part on the wrong layer is caught
        // too.
        var renderers = preview.shopCharacter!.GetComponentsInChildren<Renderer>(true);
        Assert.NotEmpty(renderers);
        Assert.All(renderers, r => Assert.Equal(layer, r.gameObject.layer));
        // The mask holds that single bit, so the preview camera draws this layer and nothing else.
        Assert.Equal(1 << layer, preview.previewCamera!.cullingMask);
        Assert.Equal(180f, preview.shopCharacter.Angle);

        f.App.SaveShopItemData(f.Item("ninja"), false);
        f.App.SaveShopActiveItem(f.Item("ninja"));
        // The active skin has changed since the last build, so this call rebuilds and the count
        // goes to 2.
        preview.InitCharacter();
        Assert.Equal(2, preview.BuildCount);
        Assert.Equal("ninja", preview.skinName);
    }

    private sealed class VecEq(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Vectors within the tolerance count as equal and equal values must share a hash, so one
        /// constant serves them all.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
