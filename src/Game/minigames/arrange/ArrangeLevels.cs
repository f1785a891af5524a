using System.Numerics;
using Kitchenette.Content;
using Kitchenette.Engine;

namespace ArrangeGame;

/// <summary>
/// The five authored rooms. Each is tidy and orderly (rows, pairs, matching sets) so that whatever has been
/// shifted, turned, enlarged, swapped or replaced stands out; later rooms hold more of them, displaced less.
/// </summary>
internal static class ArrangeLevels
{
    private static Vector3 V(float x, float y, float z) => new(x, y, z);

    // ---- 1: kitchen counter (3 repairs: moved, enlarged, turned) ----

    public static void KitchenCounter(Room room)
    {
        var p = room.P;
        var r = room.Root;
        var wood = p.Textured("oak", () => Tex.Wood(Materials.Hex("#E8C9A0"), Materials.Hex("#C99E6E")), new Vector2(2f, 1f), 0.35f, 0.2f);
        var wall = p.Lit("#FCEBDC", 0.05f, 0.02f);
        p.Shell(r, p.Lit("#D9BFA6", 0.2f, 0.05f), wall, 2.3f);
        var tiles = p.Textured("kitchen tiles", () => Tex.Tiles(4, Materials.Hex("#D8EEF0"), Materials.Hex("#F7FAFA"), 0.07f), new Vector2(3.5f, 1f), 0.7f, 0.4f);
        SceneParts.Part("Backsplash", Primitives.Quad(13f, 3.4f), tiles, r, V(0, 1.7f, 2.28f), shadows: false);
        p.Counter(r, V(0, 0, 0.1f), new Vector2(10f, 4.2f), wood, p.Lit("#A8D5C9", 0.35f, 0.2f), p.Lit("#F5E6C8", 0.8f, 0.7f), 4);

        // Wall: a clock, two pictures side by side (the right one hangs crooked), a shelf of matching jars.
        p.Clock(r, V(0, 9.3f, 2.1f), "#F28C7E");
        var frameWood = p.Lit("#C98B5B", 0.5f, 0.3f);
        p.Frame(r, V(-1.9f, 6.8f, 2.2f), new Vector2(2.3f, 1.8f), frameWood, Tex.StillLife(Materials.Hex("#FFF1DC"), Materials.Hex("#9FC9E8"), Materials.Hex("#E8504A"), Materials.Hex("#FFB03B"), Materials.Hex("#A7D95A")), "Fruit Picture");
        var crooked = p.Frame(r, V(1.9f, 6.8f, 2.2f), new Vector2(2.3f, 1.8f), frameWood, Tex.Landscape(Materials.Hex("#9CCFF2"), Materials.Hex("#8CCB87"), Materials.Hex("#5FAE6A"), Materials.Hex("#FFE27A")), "Hill Picture");
        room.Rotate(crooked, V(0, 0, -24f));
        p.Shelf(r, V(0, 4.1f, 1.75f), 7.2f, 1.1f, wood);
        p.Jar(r, V(-2.2f, 4.1f, 1.75f), "#FFFFFF", "#E98A7E", "#F2D27A", 1.15f, "Pasta Jar");
        p.Jar(r, V(0f, 4.1f, 1.75f), "#FFFFFF", "#E98A7E", "#C77D55", 1.15f, "Bean Jar");
        p.Jar(r, V(2.2f, 4.1f, 1.75f), "#FFFFFF", "#E98A7E", "#FFF7EC", 1.15f, "Sugar Jar");

        // Worktop: pot, board and kettle at the back, two herb pots in front at the right.
        p.CookingPot(r, V(-3.3f, 0, 1.1f), "#F27D72");
        var board = p.CuttingBoard(r, V(-0.3f, 0, 1.2f), wood, 8f);
        p.Lemon(board.transform, V(-0.3f, 0.16f, 0.1f), 20f);
        p.Lemon(board.transform, V(0.35f, 0.16f, -0.2f), -35f);
        p.Kettle(r, V(2.6f, 0, 1.2f), "#9ED0E6", 200f);
        p.HerbPot(r, V(1.55f, 0, -1.0f), "#E9A27C");
        var herbs = p.HerbPot(r, V(3.1f, 0, -1.0f), "#E9A27C", "Big Herbs");
        room.Scale(herbs, 0.9f);

        // Three mugs on their coasters; the middle one has wandered off.
        string[] mugColours = ["#FFB3C1", "#FFE08A", "#B8E1FF"];
        for (int i = 0; i < 3; i++)
        {
            float x = -3.5f + i * 1.5f;
            p.Coaster(r, V(x, 0, -1.2f), "#D9B38C");
            var mug = p.Mug(r, V(x, 0.06f, -1.2f), mugColours[i], -30f);
            if (i == 1) room.Move(mug, V(0.75f, -0.06f, 1.05f));
        }
    }

    // ---- 2: dining table (5 repairs, one wrong object) ----

    public static void DiningTable(Room room)
    {
        var p = room.P;
        var r = room.Root;
        var floor = p.Textured("floor planks", () => Tex.Wood(Materials.Hex("#D3A77A"), Materials.Hex("#B5855A"), 8), new Vector2(3f, 6f), 0.3f, 0.15f);
        p.Shell(r, floor, p.Lit("#F4E3D3", 0.05f, 0.02f), 14f, 60f, 30f, -6.5f);
        var top = p.Lit("#B98357", 0.45f, 0.25f);
        p.Table(r, V(0, 0, 0), new Vector2(8.6f, 11.6f), top, top);
        var cloth = p.Textured("tablecloth", () => ProceduralTextures.Checker(128, 8, Materials.Hex("#FFF8F0"), Materials.Hex("#F9DDE2")), new Vector2(2.5f, 3.3f), 0.1f, 0.03f);
        SceneParts.Part("Cloth", Primitives.RoundedBox(V(7.6f, 0.05f, 10.4f), 0.02f, 2), cloth, r, V(0, 0.025f, 0), shadows: false);

        var mat = p.Lit("#A9D8C8", 0.1f, 0.05f);
        var near = PlaceSetting(room, V(0, 0.05f, -3.7f), 0f, mat);
        var far = PlaceSetting(room, V(0, 0.05f, 3.7f), 180f, mat);
        var left = PlaceSetting(room, V(-2.55f, 0.05f, 0), 90f, mat);
        var right = PlaceSetting(room, V(2.55f, 0.05f, 0), -90f, mat);
        _ = left;
        room.Move(near.plate, V(1.5f, 0, 0.7f));
        room.Scale(right.glass, 0.7f);
        room.Rotate(far.fork, V(0, 58f, 0));

        // Centre: flowers (a traffic cone has taken the vase's place), fruit and two candles.
        room.Replace("Flowers", r, V(0, 0.05f, 1.3f), t => p.TrafficCone(t, Vector3.Zero), t => p.Vase(t, Vector3.Zero, "#8FC7E8", "#FF9DB5", 3), 1.3f);
        var bowl = p.Bowl(r, V(0, 0.05f, -1.1f), 1.0f, "#FFF1D6");
        p.Apple(bowl.transform, V(-0.32f, 0.12f, 0.1f));
        p.Orange(bowl.transform, V(0.34f, 0.12f, 0.15f), 0.34f);
        p.Pear(bowl.transform, V(0.0f, 0.12f, -0.35f));
        p.Candle(r, V(-1.05f, 0.05f, 0.1f), "#FFF4E0");
        var tipped = p.Candle(r, V(1.05f, 0.05f, 0.1f), "#FFF4E0");
        room.Rotate(tipped, V(0, 0, 38f));
    }

    /// <summary>
    /// Hands back the parts of one setting, so that a room can displace one of them after the
    /// layout is done.
    /// </summary>
    private readonly record struct Setting(GameObject plate, GameObject fork, GameObject knife, GameObject glass);

    private static Setting PlaceSetting(Room room, Vector3 at, float yaw, Material mat)
    {
        var p = room.P;
        var g = SceneParts.Node("Place Setting", room.Root, at, V(0, yaw, 0));
        p.Placemat(g.transform, Vector3.Zero, new Vector2(3.0f, 2.1f), mat);
        var plate = p.Plate(g.transform, V(0, 0.04f, 0), 0.85f, "#FFFFFF");
        var fork = p.Fork(g.transform, V(-1.2f, 0.04f, 0), 180f);
        fork.transform.localScale = new Vector3(1.35f);
        var knife = p.Knife(g.transform, V(1.2f, 0.04f, 0), 180f);
        knife.transform.localScale = new Vector3(1.35f);
        var glass = p.DrinkGlass(g.transform, V(1.15f, 0.04f, 1.2f), "#FFE7B0", 0.65f);
        return new Setting(plate, fork, knife, glass);
    }

    // ---- 3: bathroom shelf (6 repairs, one swapped pair) ----

    public static void BathroomShelf(Room room)
    {
        var p = room.P;
        var r = room.Root;
        var tiles = p.Textured("bath tiles", () => Tex.Tiles(4, Materials.Hex("#CFE9EE"), Materials.Hex("#F4FAFB"), 0.06f, 0.04f), new Vector2(5f, 4f), 0.75f, 0.45f);
        p.Shell(r, p.Lit("#E6E0DA", 0.3f, 0.1f), tiles, 1.6f);
        var wood = p.Textured("light wood", () => Tex.Wood(Materials.Hex("#F1DCC0"), Materials.Hex("#D9B88F"), 5), new Vector2(2f, 1f), 0.35f, 0.15f);

        // Vanity with a basin, soap and the toothbrush cup.
        p.Counter(r, V(0, 1.4f, 0.1f), new Vector2(8.6f, 2.8f), p.Lit("#FFFFFF", 0.7f, 0.5f), p.Lit("#F7D6C8", 0.35f, 0.2f), p.Lit("#E7C77A", 0.85f, 0.8f), 3);
        SceneParts.Part("Basin", Primitives.Lathe([new(0, 0), new(0.9f, 0), new(1.25f, 0.35f), new(1.3f, 0.4f), new(1.2f, 0.4f), new(0.85f, 0.08f), new(0, 0.08f)], 44, true, 40f), p.Lit("#FFFFFF", 0.85f, 0.6f), r, V(0, 1.4f, 0.1f));
        var chrome = p.Lit("#DDE3EA", 0.95f, 1.0f);
        SceneParts.Part("Tap", Shapes.Tube([V(0, 0, 0), V(0, 0.6f, 0), V(0, 0.9f, -0.15f), V(0, 0.95f, -0.5f), V(0, 0.8f, -0.7f)], 0.08f, 12), chrome, r, V(0, 1.4f, 1.25f));
        var dish = p.SoapDish(r, V(-2.7f, 1.4f, 0.2f), "#8FD3C1");
        var soap = p.Soap(r, V(-2.7f, 1.47f, 0.2f), "#FFB3C9", 12f);
        _ = dish;
        room.Move(soap, V(1.05f, -0.07f, -0.6f));
        var cup = p.ToothbrushCup(r, V(2.7f, 1.4f, 0.5f), "#FFFFFF");
        room.Scale(cup, 0.75f);
        p.RubberDuck(r, V(3.6f, 1.4f, -0.5f), 200f);
        p.Plant(r, V(-3.8f, 1.4f, 0.9f), "#FFFFFF", "#7CCB7A", 0.7f, 8);

        // Mirror.
        var mirror = SceneParts.Node("Mirror", r, V(0, 5.35f, 1.45f));
        SceneParts.Part("Frame", Primitives.RoundedBox(V(3.0f, 2.4f, 0.2f), 0.12f, 3), wood, mirror.transform, Vector3.Zero);
        var glass = new Material("Lit") { name = "mirror glass", mainTexture = ProceduralTextures.Gradient(64, Materials.Hex("#B7D5E2"), Materials.Hex("#EEF8FB")) };
        glass.SetFloat("_Glossiness", 0.95f);
        glass.SetFloat("_Specular", 1.2f);
        SceneParts.Part("Glass", Primitives.Quad(2.6f, 2.0f), glass, mirror.transform, V(0, 0, -0.11f), shadows: false);
        SceneParts.Part("Shine", Primitives.RoundedBox(V(0.12f, 1.3f, 0.02f), 0.05f, 2), p.Lit("#FFFFFF", 0.2f, 0.1f), mirror.transform, V(-0.7f, 0.15f, -0.12f), V(0, 0, -30f), shadows: false);
        SceneParts.Part("Shine", Primitives.RoundedBox(V(0.06f, 0.7f, 0.02f), 0.03f, 2), p.Lit("#FFFFFF", 0.2f, 0.1f), mirror.transform, V(-0.38f, 0.25f, -0.12f), V(0, 0, -30f), shadows: false);
        room.Rotate(mirror, V(0, 0, 16f));

        // Top shelf: bottles from short to tall, light to deep; the second and the fourth have swapped.
        p.Shelf(r, V(0, 7.35f, 1.0f), 8.0f, 1.2f, wood);
        string[] colours = ["#BFEBD9", "#A6DBEF", "#B8B5F0", "#F5B3D1", "#FFC59E"];
        var bottles = new GameObject[5];
        for (int i = 0; i < 5; i++)
            bottles[i] = p.Bottle(r, V(-2.9f + i * 1.45f, 7.35f, 1.0f), colours[i], "#FFFFFF", 0.85f + i * 0.25f, i == 2, "Bottle " + (i + 1));
        room.Swap(bottles[1], bottles[3]);

        // Lower shelf: three folded towels; a frying pan has got in among them.
        p.Shelf(r, V(0, 3.45f, 0.95f), 6.4f, 1.2f, wood);
        p.FoldedTowel(r, V(-2.0f, 3.45f, 0.95f), "#FFD1DC", "#FFFFFF");
        room.Replace("Towel", r, V(0, 3.45f, 0.95f), t => p.FryingPan(t, V(-0.2f, 0.8f, 0.1f), 0f, upright: true), t => p.FoldedTowel(t, Vector3.Zero, "#CDEFD9", "#FFFFFF"), 1.1f);
        p.FoldedTowel(r, V(2.0f, 3.45f, 0.95f), "#CFE5FF", "#FFFFFF");
    }

    // ---- 4: picnic (7 repairs: a swapped pair, a linked pair) ----

    public static void Picnic(Room room)
    {
        var p = room.P;
        var r = room.Root;
        var grass = p.Textured("grass", () => Tex.Grass(Materials.Hex("#9BD16E"), Materials.Hex("#6FB351")), new Vector2(12f, 12f), 0.15f, 0.05f);
        SceneParts.Part("Meadow", Primitives.Plane(80f, 80f, 1), grass, r, V(0, 0, 20f), shadows: false);
        foreach (var (x, z, s) in new[] { (-7.5f, 13f, 1.3f), (6.5f, 15f, 1.5f), (-2f, 19f, 1.2f), (9.5f, 10f, 1.0f), (-10f, 9f, 1.1f) })
            p.Tree(r, V(x, 0, z), s, "#6DBB5F");
        foreach (var (x, z) in new[] { (-5.6f, 6.5f), (5.0f, 7.5f), (0.5f, 10f), (-6.2f, -1.5f), (6.0f, 1.5f) })
            p.Bush(r, V(x, 0, z), 1f, "#78C46A");
        foreach (var (x, z, c) in new[] { (-5.1f, 3.5f, "#FFFFFF"), (-4.8f, 3.9f, "#FFE27A"), (4.9f, -3.2f, "#FFFFFF"), (5.3f, -2.6f, "#FF9DB5"), (4.6f, 4.4f, "#FFFFFF"), (-5.2f, -4.4f, "#FFE27A") })
            p.Daisy(r, V(x, 0, z), c);

        p.Blanket(r, V(0, 0, 0.4f), new Vector2(8.0f, 8.6f), "#FFFFFF", "#F47C7C");

        // Back row: the basket and two fruit bowls (apples left, oranges right); one of each has swapped.
        p.Basket(r, V(-2.3f, 0.06f, 3.1f), 6f);
        var apples = p.Bowl(r, V(0.2f, 0.06f, 3.0f), 0.95f, "#FFFFFF", "Apple Bowl");
        var oranges = p.Bowl(r, V(2.55f, 0.06f, 3.0f), 0.95f, "#FFFFFF", "Orange Bowl");
        p.Apple(apples.transform, V(-0.3f, 0.1f, 0.2f));
        p.Apple(apples.transform, V(0.3f, 0.1f, 0.22f));
        p.Orange(oranges.transform, V(-0.3f, 0.1f, 0.2f), 0.34f);
        p.Orange(oranges.transform, V(0.3f, 0.1f, 0.22f), 0.34f);
        // Built where they belong (the third apple with the apples), then shown swapped.
        var third = V(0.0f, 0.16f, -0.3f);
        var apple = p.Apple(r, apples.transform.localPosition + third, name: "Third Apple");
        var orange = p.Orange(r, oranges.transform.localPosition + third, 0.34f, "Third Orange");
        room.Swap(apple, orange);

        // Middle row: two sandwich plates with a board of watermelon between them.
        var leftPlate = p.Plate(r, V(-2.4f, 0.06f, 0.5f), 0.95f, "#FFF6E8");
        p.Sandwich(leftPlate.transform, V(0, 0.09f, 0), 20f);
        var rightPlate = p.Plate(r, V(2.4f, 0.06f, 0.5f), 0.95f, "#FFF6E8");
        room.Replace("Lunch", rightPlate.transform, V(0, 0.09f, 0), t => p.Sock(t, V(-0.05f, 0, -0.4f), -20f), t => p.Sandwich(t, Vector3.Zero, 20f), 0.9f);
        var melonA = p.Watermelon(r, V(-0.95f, 0.06f, 0.65f), 0f, "Melon Slice");
        var melonB = p.Watermelon(r, V(0.95f, 0.06f, 0.65f), 0f, "Melon Slice");
        var sa = room.Scale(melonA, 0.5f);
        var sb = room.Scale(melonB, 0.5f);
        Room.Link(sa, sb);

        // Front row: two cups on saucers and two juice bottles; one cup has left its saucer, one bottle has fallen.
        p.Saucer(r, V(-2.7f, 0.06f, -2.3f), "#FFD6DE");
        p.Teacup(r, V(-2.7f, 0.14f, -2.3f), "#FFB3C1", -40f);
        p.Saucer(r, V(-1.1f, 0.06f, -2.5f), "#FFD6DE");
        var cup = p.Teacup(r, V(-1.1f, 0.14f, -2.5f), "#FFB3C1", -40f, "Wandering Cup");
        room.Move(cup, V(0.75f, -0.08f, 0.9f));
        p.JuiceBottle(r, V(1.3f, 0.06f, -2.4f), "#FFA94D", "#FF6F61");
        var fallen = p.JuiceBottle(r, V(2.7f, 0.06f, -2.4f), "#FFA94D", "#FF6F61", "Fallen Bottle");
        room.Rotate(fallen, V(0, 0, 90f));
    }

    // ---- 5: bakery display (11 repairs, subtle, with links) ----

    public static void BakeryDisplay(Room room)
    {
        var p = room.P;
        var r = room.Root;
        var stripes = p.Textured("wallpaper", () => Tex.Stripes(8, Materials.Hex("#FFF1E6"), Materials.Hex("#FCE1D4"), 0.5f, alongU: true), new Vector2(6f, 1f), 0.05f, 0.02f);
        p.Shell(r, p.Lit("#C99C7A", 0.3f, 0.1f), stripes, 2.6f);
        var wood = p.Textured("walnut", () => Tex.Wood(Materials.Hex("#C48A5E"), Materials.Hex("#9C6640"), 6), new Vector2(2f, 1f), 0.45f, 0.25f);
        var cream = p.Lit("#FFF4E6", 0.4f, 0.2f);

        // The case: a cabinet, four shelves between two posts, a top.
        const float w = 8.2f;
        float[] shelves = [1.4f, 3.4f, 5.4f, 7.4f];
        SceneParts.Part("Cabinet", Primitives.RoundedBox(V(w + 0.2f, 1.4f, 2.6f), 0.1f, 3), wood, r, V(0, 0.7f, 0.9f));
        // The bottom shelf lies on the cabinet: it stands a hair proud of the cabinet's top, never level with it
        // (two faces at one height flicker in wedges).
        foreach (float y in shelves)
            SceneParts.Part("Shelf", Primitives.RoundedBox(V(w, 0.16f, 2.4f), 0.05f, 2), cream, r, V(0, y - (y == shelves[0] ? 0.05f : 0.08f), 0.9f));
        foreach (int sx in new[] { -1, 1 })
            SceneParts.Part("Post", Primitives.RoundedBox(V(0.25f, 8.0f, 2.4f), 0.06f, 2), wood, r, V(sx * (w * 0.5f + 0.1f), 4.4f, 0.9f));
        SceneParts.Part("Top", Primitives.RoundedBox(V(w + 0.5f, 0.25f, 2.7f), 0.08f, 2), wood, r, V(0, 9.4f, 0.9f));
        SceneParts.Part("Back", Primitives.Quad(w, 8.0f), cream, r, V(0, 4.4f, 2.08f), shadows: false);

        // Above the case: bunting and the menu board, hung a little crooked.
        p.Bunting(r, V(-4.6f, 13.9f, 2.5f), V(4.6f, 13.9f, 2.5f), 0.7f, ["#FF9DBB", "#FFE08A", "#9ED8F0", "#B8E6C9"]);
        var board = SceneParts.Node("Menu", r, V(1.6f, 11.3f, 2.45f));
        SceneParts.Part("Board", Primitives.Quad(3.6f, 1.9f), p.Textured("chalkboard", () => Tex.Chalkboard(Materials.Hex("#3E5B4E"), Materials.Hex("#F3F1E7")), Vector2.One, 0.1f, 0.05f), board.transform, V(0, 0, -0.06f), shadows: false);
        SceneParts.Part("Frame", Primitives.RoundedBox(V(3.9f, 2.2f, 0.1f), 0.05f, 2), wood, board.transform, V(0, 0, 0.02f));
        room.Rotate(board, V(0, 0, 9f));

        // On top: a cake with strawberries on its stand (the cherry is far too big) and a macaron tray.
        p.CakeStand(r, V(-2.3f, 9.52f, 0.9f), "#FFFFFF", 1.25f);
        var cake = p.Cake(r, V(-2.3f, 10.22f, 0.9f), "#F7C6CF", "#FFFFFF");
        for (int i = 0; i < 6; i++)
        {
            float a = i * 60f * Mathf.Deg2Rad;
            p.Strawberry(cake.transform, V(MathF.Cos(a) * 0.62f, 1.02f, MathF.Sin(a) * 0.62f), 0.9f);
        }
        var cherry = SceneParts.Node("Cherry", cake.transform, V(0, 1.02f, 0));
        SceneParts.Part("Cherry", Primitives.Sphere(0.18f, 18, 9), p.Lit("#D92B42", 0.9f, 0.8f), cherry.transform, V(0, 0.18f, 0));
        SceneParts.Part("Stem", Shapes.Tube([V(0, 0.34f, 0), V(0.05f, 0.5f, 0), V(0.14f, 0.62f, 0)], 0.025f, 6), p.Lit("#6E4B2A", 0.2f, 0.1f), cherry.transform, Vector3.Zero);
        room.Scale(cherry, 0.9f);
        p.Tray(r, V(2.1f, 9.52f, 0.9f), new Vector2(3.0f, 1.7f), "#FFFFFF");
        string[] macaronRows = ["#FFB3C7", "#B8E6C9", "#FFE08A"];
        for (int row = 0; row < 3; row++)
            for (int c = 0; c < 4; c++)
            {
                var m = p.Macaron(r, V(1.05f + c * 0.7f, 9.6f, 1.45f - row * 0.55f), macaronRows[row]);
                if (row == 2 && c == 2) room.Move(m, V(0.3f, 0, -0.5f));
            }

        // Fourth shelf: croissants laid in parallel on a tray.
        p.Tray(r, V(0, shelves[3], 0.9f), new Vector2(6.4f, 1.9f), "#E8D2B5");
        for (int i = 0; i < 4; i++)
        {
            var c = p.Croissant(r, V(-2.25f + i * 1.5f, shelves[3] + 0.1f, 1.2f), 0f);
            if (i == 2) room.Rotate(c, V(0, 40f, 0));
        }

        // Third shelf: donuts, pink and chocolate in turn; one is a size too big.
        string[] icings = ["#FF9DBB", "#8B5A3C"];
        for (int i = 0; i < 5; i++)
        {
            var d = p.Donut(r, V(-3.0f + i * 1.5f, shelves[2], 0.9f), icings[i % 2], i * 40f);
            if (i == 3) room.Scale(d, 0.35f);
        }

        // Second shelf: cupcakes alternating pink and mint, a price tag in front of each kind; the first two
        // cupcakes have swapped, and both tags have been knocked askew.
        var cupcakes = new GameObject[5];
        for (int i = 0; i < 5; i++)
            cupcakes[i] = p.Cupcake(r, V(-3.0f + i * 1.5f, shelves[1], 0.9f), i % 2 == 0 ? "#FFB3C7" : "#BDEBD6", i % 2 == 0 ? "#F48FB1" : "#7FCFB0", "Cupcake " + (i + 1));
        room.Swap(cupcakes[0], cupcakes[1]);
        var tagA = p.PriceTag(r, V(-2.25f, shelves[1], -0.05f), "#F48FB1", "Pink Price");
        var tagB = p.PriceTag(r, V(2.25f, shelves[1], -0.05f), "#7FCFB0", "Mint Price");
        Room.Link(room.Rotate(tagA, V(0, 0, 34f)), room.Rotate(tagB, V(0, 0, -34f)));

        // Bottom shelf: three loaves in a row, and a tray of buns with a tennis ball among them.
        for (int i = 0; i < 3; i++)
        {
            var loaf = p.Loaf(r, V(-3.2f + i * 1.3f, shelves[0], 0.9f), 90f);
            if (i == 1) room.Move(loaf, V(0.1f, 0, -0.65f));
        }
        p.Tray(r, V(2.2f, shelves[0], 0.9f), new Vector2(3.2f, 1.9f), "#D9B38C");
        for (int i = 0; i < 4; i++)
        {
            var at = V(1.45f + (i % 2) * 1.5f, shelves[0] + 0.08f, 1.3f - (i / 2) * 0.85f);
            if (i == 2) room.Replace("Bun", r, at, t => p.TennisBall(t, Vector3.Zero), t => p.Bun(t, Vector3.Zero), 0.8f);
            else p.Bun(r, at);
        }
    }
}
