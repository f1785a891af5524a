/*
 * Builds the static scenery as one "Kitchen" object under the given root, in a single pass that
 * keeps no state and returns nothing. Heights hang from the counter surface, while the cabinet
 * face is laid out around the open drawer's position and size, so a change in CookLayout moves the
 * parts that depend on it. Build places the large slabs first and then hands the counter height
 * and the cabinet colour to Props, which merges small shapes into one mesh per prop.
 */
using System.Numerics;
using Kitchenette.Content;
using Kitchenette.Engine;

namespace TheCook;

/// <summary>The still kitchen around the level: counter, cabinet with the drawer opening, tiled wall and a few props.</summary>
internal static class KitchenRoom
{
    /// <summary>
    /// There is no check for an existing room, so each call adds another "Kitchen" child; call it
    /// once per root.
    /// </summary>
    public static void Build(Transform root, Color cabinet)
    {
        var room = new GameObject("Kitchen");
        room.transform.SetParent(root, false);

        var counterTop = Materials.Lit("counter", Color.white, 0.5f, 0.3f, KitchenModels.Tiles("counter stone", new Color(0.96f, 0.94f, 0.9f), new Color(0.86f, 0.83f, 0.78f)));
        counterTop.mainTextureScale = new Vector2(1f, 1f);
        float top = CookLayout.CounterTop;
        // Slabs are centred on their position, so a 1.6 thick counter sits 0.8 below top to bring
        // its upper face to top exactly. This part alone receives shadows.
        var counter = SceneParts.Part("Counter", KitchenModels.Slab(new Vector3(96f, 1.6f, 54f), 16f), counterTop, room.transform, new Vector3(2.07f, top - 0.8f, 19.6f), shadows: false, receiveShadows: true);
        // The collider repeats the slab's size by hand; change both together, or objects will rest
        // above or below the visible counter.
        counter.AddComponent<BoxCollider>().size = new Vector3(96f, 1.6f, 54f);
        var edge = Materials.Lit("counter edge", new Color(0.9f, 0.87f, 0.82f), 0.45f, 0.25f);
        SceneParts.Part("CounterLip", KitchenModels.Slab(new Vector3(96f, 1.7f, 0.8f), 0f), edge, room.transform, new Vector3(2.07f, top - 0.8f, CookLayout.CabinetFront - 0.35f), shadows: false, receiveShadows: false);

        // The cabinet front with an opening for the drawer.
        var paint = Materials.Lit("cabinet", cabinet, 0.45f, 0.25f);
        var dark = Materials.Lit("cabinet shadow", cabinet * 0.8f, 0.3f, 0.1f);
        // The panels are 0.6 thick, so centring them 0.3 behind CabinetFront puts their outer
        // faces on it.
        float z = CookLayout.CabinetFront + 0.3f;
        var d = CookLayout.DrawerOpen;
        // The opening is the drawer's outer half width plus 0.25 of clearance on each side.
        float halfW = CookLayout.DrawerInner.X / 2f + CookLayout.DrawerWall + 0.25f;
        float openTop = d.Y + CookLayout.DrawerInner.Y + 0.6f, openBottom = d.Y - CookLayout.DrawerWall - 0.45f;
        // The cabinet face ends at the underside of the 1.6 thick counter.
        float faceTop = top - 1.6f;
        float left = d.X - halfW, right = d.X + halfW;
        // Spans x from -48 to left and y from -60 to faceTop. With left = -10 the width is 38 and
        // the centre -29, which gives -48 to -10. The opening must stay between -48 and 52, or a
        // side panel's width turns negative.
        SceneParts.Part("CabinetLeft", KitchenModels.Slab(new Vector3(left + 48f, faceTop + 60f, 0.6f), 0f), paint, room.transform, new Vector3((left - 48f) / 2f, (faceTop - 60f) / 2f, z), shadows: false, receiveShadows: false);
        SceneParts.Part("CabinetRight", KitchenModels.Slab(new Vector3(52f - right, faceTop + 60f, 0.6f), 0f), paint, room.transform, new Vector3((right + 52f) / 2f, (faceTop - 60f) / 2f, z), shadows: false, receiveShadows: false);
        SceneParts.Part("CabinetTop", KitchenModels.Slab(new Vector3(2f * halfW, faceTop - openTop, 0.6f), 0f), paint, room.transform, new Vector3(d.X, (faceTop + openTop) / 2f, z), shadows: false, receiveShadows: false);
        SceneParts.Part("CabinetBottom", KitchenModels.Slab(new Vector3(2f * halfW, openBottom + 60f, 0.6f), 0f), paint, room.transform, new Vector3(d.X, (openBottom - 60f) / 2f, z), shadows: false, receiveShadows: false);
        // The cavity behind the opening, so the closing drawer slides into shade.
        SceneParts.Part("CabinetCavity", KitchenModels.Slab(new Vector3(2f * halfW, openTop - openBottom, 18f), 0f), dark, room.transform, new Vector3(d.X, (openTop + openBottom) / 2f, z + 9f), shadows: false, receiveShadows: false);
        // Closed drawers to the sides and door seams below.
        var brass = Materials.Lit("brass", new Color(0.9f, 0.72f, 0.36f), 0.85f, 0.9f);
        // Each front is 21 wide, so a centre 11.5 out leaves a gap of 1 beside the opening.
        foreach (float x in new[] { left - 11.5f, right + 11.5f })
        {
            SceneParts.Part("DrawerFront", KitchenModels.Slab(new Vector3(21f, openTop - openBottom + 0.6f, 0.4f), 0f), paint, room.transform, new Vector3(x, (openTop + openBottom) / 2f, z - 0.45f), shadows: false, receiveShadows: false);
            SceneParts.Part("Handle", KitchenModels.Slab(new Vector3(5.5f, 0.55f, 0.5f), 0f), brass, room.transform, new Vector3(x, (openTop + openBottom) / 2f, z - 0.95f), shadows: false, receiveShadows: false);
        }
        // The seams reach 0.07 in front of the cabinet face; flush with it, the two surfaces would
        // flicker.
        for (int i = -2; i <= 2; i++)
            SceneParts.Part("Seam", KitchenModels.Slab(new Vector3(0.25f, 26f, 0.1f), 0f), dark, room.transform, new Vector3(d.X + i * 21.5f + 10.75f, openBottom - 14f, z - 0.32f), shadows: false, receiveShadows: false);

        // Back wall with tiles and a shelf.
        var tiles = Materials.Lit("wall tiles", Color.white, 0.6f, 0.4f, KitchenModels.Tiles("wall tiles", new Color(0.99f, 0.96f, 0.9f), new Color(0.85f, 0.8f, 0.74f)));
        // The wall starts at counter height, and its front at z = 46.3 overlaps the counter's back
        // edge at 46.6, so no gap shows.
        SceneParts.Part("Wall", KitchenModels.Slab(new Vector3(110f, 80f, 1f), 8f), tiles, room.transform, new Vector3(2.07f, top + 40f, 46.8f), shadows: false, receiveShadows: false);
        var shelfWood = Materials.Lit("shelf", Color.white, 0.3f, 0.15f, KitchenModels.Wood("shelf wood", new Color(0.85f, 0.62f, 0.4f), new Color(0.7f, 0.48f, 0.3f), 7));
        SceneParts.Part("Shelf", KitchenModels.Slab(new Vector3(40f, 0.8f, 4.4f), 0f), shelfWood, room.transform, new Vector3(2.07f, top + 17f, 44.2f), shadows: false, receiveShadows: false);

        Props(room.transform, top, cabinet);
    }

    private static void Props(Transform room, float top, Color accent)
    {
        // A utensil crock with wooden spoons, a herb pot and jars on the shelf.
        var crock = new MeshBuilder();
        // Profile points are radius and height. Starting and ending at radius 0 closes the shape,
        // and the last point lies below the rim to suggest a hollow.
        crock.Lathe(0, [new Vector2(0, 0), new Vector2(2.1f, 0), new Vector2(2.3f, 2.5f), new Vector2(2.1f, 5.2f), new Vector2(1.8f, 5.3f), new Vector2(0, 4.9f)], 32,
            Matrix4x4.Identity, null, null, 1);
        for (int i = 0; i < 3; i++)
        {
            // A step of 2.1 radians is about 120 degrees, which spreads the three spoons almost
            // evenly.
            float a = i * 2.1f;
            crock.Tube(1, [new(0.4f * MathF.Cos(a), 2f, 0.4f * MathF.Sin(a)), new(0.9f * MathF.Cos(a), 9f, 0.9f * MathF.Sin(a))], _ => 0.22f, 8, Matrix4x4.Identity);
            crock.Ellipsoid(1, new Vector3(0.7f, 1.1f, 0.3f), 12, 8, Matrix4x4.CreateTranslation(0.95f * MathF.Cos(a), 9.8f, 0.95f * MathF.Sin(a)));
        }
        SceneParts.Part("Crock", crock.ToMesh("crock"), [Materials.Lit("crock", accent * 0.9f, 0.7f, 0.5f), Materials.Lit("spoon", new Color(0.86f, 0.66f, 0.42f), 0.3f, 0.1f)], room, new Vector3(-18f, top, 36f), receiveShadows: false);

        var pot = new MeshBuilder();
        pot.Lathe(0, [new Vector2(0, 0), new Vector2(1.6f, 0), new Vector2(2.1f, 3f), new Vector2(1.9f, 3.1f), new Vector2(0, 3f)], 28, Matrix4x4.Identity, null, null, 1);
        for (int i = 0; i < 9; i++)
        {
            float a = i * 0.7f;
            // Heights cycle through 3.6, 4.5 and 5.4, so neighbouring leaves sit at different
            // levels above the soil at 3.
            float h = 3.6f + (i % 3) * 0.9f;
            pot.Ellipsoid(1, new Vector3(0.9f, 0.55f, 0.55f), 12, 8,
                Matrix4x4.CreateRotationZ(0.5f) * Matrix4x4.CreateRotationY(a) * Matrix4x4.CreateTranslation(0.8f * MathF.Cos(a), h, 0.8f * MathF.Sin(a)));
        }
        SceneParts.Part("Herbs", pot.ToMesh("herbs"), [Materials.Lit("terracotta", new Color(0.85f, 0.45f, 0.3f), 0.3f, 0.1f), Materials.Lit("basil", new Color(0.32f, 0.62f, 0.24f), 0.5f, 0.2f)], room, new Vector3(22f, top, 37f), receiveShadows: false);

        var jars = new MeshBuilder();
        for (int i = 0; i < 4; i++)
        {
            var at = Matrix4x4.CreateTranslation(-12f + i * 7.5f, 0, 0);
            jars.Lathe(0, [new Vector2(0, 0), new Vector2(1.5f, 0), new Vector2(1.6f, 3.4f), new Vector2(1.2f, 3.8f), new Vector2(0, 3.8f)], 24, at, null, null, 1);
            // The lid starts at 3.75, just under the jar's top at 3.8, so the two overlap without
            // a slit.
            jars.Lathe(1, [new Vector2(0, 3.75f), new Vector2(1.3f, 3.75f), new Vector2(1.3f, 4.4f), new Vector2(0, 4.4f)], 24, at, null, null, 1);
        }
        // The shelf is centred at top + 17 and is 0.8 thick, so its surface, where the jars stand,
        // is at top + 17.4. Move both together.
        SceneParts.Part("Jars", jars.ToMesh("jars"), [Materials.Lit("jar", new Color(0.95f, 0.88f, 0.72f), 0.8f, 0.6f), Materials.Lit("lid", accent, 0.6f, 0.4f)], room, new Vector3(2.07f, top + 17.4f, 44f), receiveShadows: false);
    }
}
