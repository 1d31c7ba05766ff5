/*
 * Builds the real content templates and checks what game code relies on: kinds, collider layers,
 * named children, shared materials and the painted domino faces. Most tests instantiate a template
 * and inspect the fresh copy without letting time pass; only the wake test places props and
 * queries the physics. ExpectedLayers, LayersOf and Sorted together compare a kind's colliders
 * with a short text. The registry test alone changes the static StageTemplates and clears it
 * before and after.
 */
using System.Numerics;
using GameDatabase;
using Tumbletrail.Engine;
using Tumbletrail.Game.Content;

namespace Tumbletrail.Game.Tests.Content;

public sealed class TemplateTests : GameTest
{
    // Collider layers and trigger flags each kind must carry: "16" a solid collider on layer 16, "27t" a trigger on 27.
    private const string Domino = "16t 8 9t";
    private const string Solid = "16";
    private const string Flat = "30t";
    private const string Tree = "16 27t";
    private const string Fire = "16 27t";
    private const string Arch = "16 16 27t";

    /// <summary>
    /// One word per collider, so a repeated word is a count: five times "16" for the windmill means
    /// five solid colliders. Dominoes are not listed, as they share one pattern. Any other new kind
    /// needs an entry, or the lookup in the layer test throws.
    /// </summary>
    private static readonly Dictionary<OBJ_TYPE, string> ExpectedLayers = new()
    {
        [OBJ_TYPE.Arch1] = Arch, [OBJ_TYPE.DesertArch] = Arch,
        [OBJ_TYPE.Bench] = Solid, [OBJ_TYPE.Bridge0] = Solid, [OBJ_TYPE.Bridge1] = Solid, [OBJ_TYPE.Bush1] = Solid,
        [OBJ_TYPE.Bush2] = Solid, [OBJ_TYPE.Table1] = Solid, [OBJ_TYPE.Tree_With_Ax] = Solid, [OBJ_TYPE.Trunk1] = Solid,
        [OBJ_TYPE.Tent] = Solid, [OBJ_TYPE.Train1] = Solid, [OBJ_TYPE.Box] = "16 16 16 16", [OBJ_TYPE.ChristmasPresent] = Solid,
        [OBJ_TYPE.Fence1] = Solid, [OBJ_TYPE.Fence2] = Solid, [OBJ_TYPE.RockFenceL] = Solid, [OBJ_TYPE.RockFenceR] = Solid,
        [OBJ_TYPE.SnowHouse] = "16 16", [OBJ_TYPE.SnowRock1] = Solid, [OBJ_TYPE.SnowRock2] = Solid,
        [OBJ_TYPE.Cactus1] = Solid, [OBJ_TYPE.Cactus2] = Solid, [OBJ_TYPE.Cactus3] = Solid, [OBJ_TYPE.Cactus4] = Solid,
        [OBJ_TYPE.DesertHouse1] = Solid, [OBJ_TYPE.DesertHouse2] = Solid, [OBJ_TYPE.DesertRock1] = Solid,
        [OBJ_TYPE.DesertRock2] = Solid, [OBJ_TYPE.DesertRock3] = Solid, [OBJ_TYPE.DesertTent] = Solid,
        [OBJ_TYPE.CAMPING_CHAIR1] = Solid, [OBJ_TYPE.CAMPING_CHAIR2] = Solid, [OBJ_TYPE.CAMPING_CAR_CLOSED] = Solid,
        [OBJ_TYPE.CAMPING_CAR_OPEN] = Solid, [OBJ_TYPE.HOUSE1] = Solid, [OBJ_TYPE.HOUSE2] = Solid, [OBJ_TYPE.HOUSE3] = Solid,
        [OBJ_TYPE.HOUSE4] = Solid, [OBJ_TYPE.HOUSE5] = Solid, [OBJ_TYPE.SIGNPOST] = Solid, [OBJ_TYPE.Windmill] = "16 16 16 16 16",
        [OBJ_TYPE.Train0] = Solid, [OBJ_TYPE.PoppingObs] = Solid, [OBJ_TYPE.HorizontalMoveObs] = Solid,
        [OBJ_TYPE.CrossingGate] = "16 16", [OBJ_TYPE.Rot0] = "16 16 16 16",
        [OBJ_TYPE.Fall_Pebble1] = Flat, [OBJ_TYPE.Fall_Pebble2] = Flat, [OBJ_TYPE.Grass1] = Flat,
        [OBJ_TYPE.Spring_Pebble1] = Flat, [OBJ_TYPE.Spring_Pebble2] = Flat, [OBJ_TYPE.Snow1] = Flat, [OBJ_TYPE.Track1] = Flat,
        [OBJ_TYPE.FlowerBed] = Flat, [OBJ_TYPE.StoneFloor1] = Flat, [OBJ_TYPE.StoneFloor2] = Flat, [OBJ_TYPE.StoneFloor3] = Flat,
        [OBJ_TYPE.Fossil] = Flat, [OBJ_TYPE.PondWithBridge] = "16 30t",
        [OBJ_TYPE.Maple0] = Tree, [OBJ_TYPE.Maple1] = Tree, [OBJ_TYPE.Tree_Ginkgo] = Tree, [OBJ_TYPE.ChristmasTree] = Tree,
        [OBJ_TYPE.SnowTree1] = Tree, [OBJ_TYPE.Tree1] = Tree, [OBJ_TYPE.DesertTree] = Tree, [OBJ_TYPE.TREE2] = Tree,
        [OBJ_TYPE.TREE3] = Tree,
        [OBJ_TYPE.Campfire1] = Fire, [OBJ_TYPE.Lamp1] = Fire, [OBJ_TYPE.LAMP2] = Fire,
        [OBJ_TYPE.SnowMan] = "16 16 16 27t",
        [OBJ_TYPE.RollingBall] = "8",
        [OBJ_TYPE.START_POS] = "26t",
        [OBJ_TYPE.GOAL_OBJ] = "16 23t",
    };

    public static TheoryData<OBJ_TYPE> AllKinds()
    {
        var data = new TheoryData<OBJ_TYPE>();
        foreach (OBJ_TYPE t in Enum.GetValues<OBJ_TYPE>()) data.Add(t);
        return data;
    }

    /// <summary>
    /// Writes a copy's colliders in the same notation as the table, those on inactive children
    /// included. A solid one on 16 and a trigger on 27 give "16 27t".
    /// </summary>
    private static string LayersOf(GameObject go) => string.Join(" ",
        go.GetComponentsInChildren<Collider>(true).Select(c => c.GameObject.Layer + (c.IsTrigger ? "t" : "")).OrderBy(s => s, StringComparer.Ordinal));

    /// <summary>
    /// Puts the expected text in the order LayersOf uses. Ordinal order compares characters, not
    /// numbers, so "16t" comes before "8"; both sides must use the same comparer.
    /// </summary>
    private static string Sorted(string layers) => string.Join(" ", layers.Split(' ').OrderBy(s => s, StringComparer.Ordinal));

    [Theory]
    [MemberData(nameof(AllKinds))]
    public void Every_kind_builds_with_its_kind_one_behaviour_and_colliders_on_the_expected_layers(OBJ_TYPE kind)
    {
        Template template = ContentTemplates.template(kind);
        GameObject go = template.Instantiate();

        Assert.Equal(kind.ToString(), template.Name);
        // The search includes inactive children, so a second behaviour hidden on one of them would
        // be found too.
        ObjectBase[] behaviours = go.GetComponentsInChildren<ObjectBase>(true);
        ObjectBase ob = Assert.Single(behaviours);
        // The behaviour has to sit on the template's root object, not on a child.
        Assert.Same(go, ob.GameObject);
        Assert.Equal(kind, ob.type);
        string expected = DominoHelper.isDomino(kind) ? Domino : ExpectedLayers[kind];
        Assert.Equal(Sorted(expected), LayersOf(go));
        Assert.NotEmpty(go.GetComponentsInChildren<MeshRenderer>(true));
        Assert.All(go.GetComponentsInChildren<MeshRenderer>(true), r => Assert.NotNull(r.SharedMaterial));
        Assert.Empty(Log.Messages(LogLevel.Error));
        Assert.Empty(Log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void The_registry_holds_every_kind_once_in_kind_order()
    {
        // The registry is static, so entries left by earlier code would spoil the counts. The
        // clearing in finally keeps these entries from later tests even when a check fails.
        StageTemplates.clear();
        try
        {
            ContentTemplates.registerAll();
            StageProp[] props = StageTemplates.props();
            // Compares the sequences, so a kind that is missing, doubled or out of enum order
            // fails here.
            Assert.Equal(Enum.GetValues<OBJ_TYPE>(), props.Select(p => p.type));
            // Two kinds that shared a template would lower this count.
            Assert.Equal(96, props.Select(p => p.template).Distinct().Count());
            // Twenty kinds come from outside the PROPS table, so a new entry there leaves this
            // check true while a new kind from elsewhere needs the number changed.
            Assert.Equal(ContentTemplates.PROPS.Length + 20, props.Length);
        }
        finally
        {
            StageTemplates.clear();
        }
    }

    [Fact]
    public void Copies_share_meshes_and_colour_materials()
    {
        GameObject a = ContentTemplates.template(OBJ_TYPE.HOUSE1).Instantiate();
        GameObject b = ContentTemplates.template(OBJ_TYPE.HOUSE1).Instantiate();
        MeshRenderer[] ra = a.GetComponentsInChildren<MeshRenderer>(), rb = b.GetComponentsInChildren<MeshRenderer>();
        Assert.Equal(ra.Length, rb.Length);
        // Renderers are paired by index, which works because both copies come from one template
        // and list their children in the same order.
        for (int i = 0; i < ra.Length; i++)
        {
            Assert.Same(ra[i].SharedMaterial, rb[i].SharedMaterial);
            Assert.Same(ra[i].Mesh, rb[i].Mesh);
        }
        // Adds a copy of each kind, so the materials counted below come from the whole content and
        // not just from the two houses.
        foreach (StageProp p in ContentTemplates.all()) p.template.Instantiate();
        var materials = new HashSet<Material>();
        foreach (MeshRenderer r in GameObject.FindObjectsOfType<MeshRenderer>()) materials.Add(r.SharedMaterial!);
        // A small palette: far fewer materials than renderers, and one material per colour and look (a painted face is a look).
        Assert.InRange(materials.Count, 20, 160);
        // Two separate materials with the same colour and look would collapse into one here and
        // make the right side smaller, which shows that sharing has failed somewhere.
        Assert.Equal(materials.Count, materials.Select(m => (m.Color, m.Unlit, m.RenderMode, m.MainTexture)).Distinct().Count());
    }

    [Fact]
    public void Every_domino_has_one_sensor_child_with_a_trigger_and_the_solid_box_the_editor_measures()
    {
        foreach (OBJ_TYPE kind in DominoHelper.DOMINOS.Values.SelectMany(k => k))
        {
            GameObject go = ContentTemplates.template(kind).Instantiate();
            DominoHitDetection sensor = Assert.Single(go.GetComponentsInChildren<DominoHitDetection>(true));
            // The sensor must be on a child. On the domino's own object its trigger would sit
            // beside the solid box.
            Assert.NotSame(go, sensor.GameObject);
            Collider trigger = Assert.Single(sensor.GetComponents<Collider>());
            Assert.True(trigger.IsTrigger);
            // The name the sensor asks the event player for when the domino falls.
            Assert.Equal("DominoFall", sensor._playSound);
            BoxCollider box = go.GetComponent<BoxCollider>()!;
            Assert.False(box.IsTrigger);
            // Half of a box 0.2 high, compared to five decimals.
            Assert.Equal(0.1f, box.Size.Y / 2f, 5); // the editor lifts dominoes by half this height
            Assert.Equal(8, go.Layer);
            Rigidbody rb = go.GetComponent<Rigidbody>()!;
            Assert.True(rb.IsKinematic); // frozen until initialised
            // Box and sensor start switched off together with the frozen body, so an unplaced copy
            // neither collides nor reports.
            Assert.False(box.Enabled);
            Assert.False(sensor.isArmed);
        }
    }

    [Fact]
    public void Props_carry_the_named_children_their_behaviours_look_for()
    {
        // Makes a fresh copy on each call, so checks on one kind do not affect another.
        GameObject Make(OBJ_TYPE k) => ContentTemplates.template(k).Instantiate();

        GameObject rot = Make(OBJ_TYPE.Rot0);
        Transform hinge = rot.Transform.Find("HingeRoot")!;
        Assert.NotNull(hinge.GetComponent<HingeJoint>());
        Assert.False(hinge.GetComponent<Rigidbody>()!.IsKinematic);
        // The wheel starts a quarter turn round z.
        Assert.Equal(90f, Quat.ToEuler(hinge.LocalRotation).Z, 2);

        foreach (OBJ_TYPE k in new[] { OBJ_TYPE.Campfire1, OBJ_TYPE.Lamp1, OBJ_TYPE.LAMP2 })
        {
            GameObject go = Make(k);
            Transform fire = go.Transform.Find("Fire")!;
            Assert.True(fire.GetComponent<Collider>()!.IsTrigger);
            // "Fire" holds the trigger, and its child "FIRE" is a separate object that stays
            // inactive. The two names differ only in case, so the lookup must keep it.
            Assert.False(fire.Find("FIRE")!.GameObject.ActiveSelf); // out until lit
            Assert.NotNull(fire.GetComponentInChildren<AudioSource>(true)!.Clip);
        }

        GameObject goal = Make(OBJ_TYPE.GOAL_OBJ);
        Assert.NotNull(goal.Transform.Find("Flag"));
        Assert.NotNull(goal.Transform.Find("FX"));
        // A missing child yields null and is simply not counted, so the check fails with 1 instead
        // of 2 rather than with a null reference.
        Assert.Equal(2, new[] { "Confetti1", "Confetti2" }.Count(n => goal.Transform.Find(n)?.GetComponent<ParticleSystem>() != null));
        Assert.True(goal.GetComponent<Collider>()!.IsTrigger); // the collider queries find is on the goal's own object

        Assert.NotNull(Make(OBJ_TYPE.START_POS).Transform.Find("Ring")!.GetComponent<ParticleSystem>());

        Transform arm = Make(OBJ_TYPE.CrossingGate).Transform.Find("Arm")!;
        // The arm starts turned half way round y, so code that swings it has to reckon with this
        // start.
        Assert.Equal(180f, Quat.ToEuler(arm.LocalRotation).Y, 2);
        Assert.NotNull(Make(OBJ_TYPE.Windmill).Transform.Find("Fan"));

        GameObject train = Make(OBJ_TYPE.Train0);
        Assert.True(train.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.True(train.GetComponent<AudioSource>()!.Loop);
        Assert.Null(Make(OBJ_TYPE.Train1).GetComponent<Rigidbody>()); // cars ride on the engine's body

        Transform pieces = Make(OBJ_TYPE.SnowMan).Transform.Find("Pieces")!;
        // The snowman's three pieces each have a body of their own, and they begin kinematic so
        // that he does not fall apart by himself.
        Assert.Equal(3, pieces.GetComponentsInChildren<Rigidbody>().Count(r => r.IsKinematic));

        foreach (OBJ_TYPE k in new[] { OBJ_TYPE.Tree1, OBJ_TYPE.Maple0, OBJ_TYPE.ChristmasTree, OBJ_TYPE.DesertTree })
        {
            Transform foliage = Make(k).Transform.Find("Foliage")!;
            // The particles and the wake trigger are both on the foliage object itself, not on its
            // children.
            Assert.NotNull(foliage.GetComponent<ParticleSystem>());
            Assert.True(foliage.GetComponent<Collider>()!.IsTrigger);
        }
        foreach (OBJ_TYPE k in new[] { OBJ_TYPE.Arch1, OBJ_TYPE.DesertArch })
            Assert.NotNull(Make(k).Transform.Find("Sparkle")!.GetComponentInChildren<ParticleSystem>());
        Assert.True(Make(OBJ_TYPE.RollingBall).GetComponent<Rigidbody>()!.IsKinematic); // made dynamic when placed
    }

    [Fact]
    public void Wake_triggers_reach_down_to_where_a_fallen_domino_sensor_lies()
    {
        // A fallen domino's sensor lies about a domino's height from the prop; its query must find the prop.
        Physics.SyncTransforms();
        foreach (OBJ_TYPE k in new[] { OBJ_TYPE.Tree1, OBJ_TYPE.Lamp1, OBJ_TYPE.Campfire1, OBJ_TYPE.SnowMan, OBJ_TYPE.Arch1, OBJ_TYPE.GOAL_OBJ, OBJ_TYPE.LAMP2 })
        {
            // The props go to the same spot, so one left over from the previous kind could answer
            // the query for the next.
            Restart();
            GameObject go = ContentTemplates.template(k).Instantiate();
            go.Transform.Position = new Vector3(2f, 0f, 1f);
            // Gives the physics a step to take up the new position before it is queried.
            Frames(1);
            // Just above the floor and 0.2, one domino height, in front of the prop on the -z
            // side.
            Vector3 sensor = new(2f, 0.02f, 1f - 0.2f);
            // Uses the domino sensor's own radius, buffer and mask, so a change to any of these is
            // tested against the props as well.
            int n = Physics.OverlapSphereNonAlloc(sensor, DominoHitDetection.INTERACT_RADIUS, DominoHitDetection.INTERACTABLES, DominoHitDetection.INTERACT_MASK);
            Assert.True(n >= 1, $"{k}: a fall 0.2 in front of it wakes nothing");
        }
    }

    [Fact]
    public void Plain_dominoes_are_one_painted_box_and_every_colour_draws_in_one_of_two_batches()
    {
        var batchMaterials = new HashSet<Material>();
        foreach ((OBJ_TYPE kind, int rgb) in DominoTemplates.COLOURS)
        {
            GameObject go = ContentTemplates.template(kind).Instantiate();
            // Exactly one renderer per domino: pips and stripe are in the texture and must not be
            // parts of their own.
            MeshRenderer r = Assert.Single(go.GetComponentsInChildren<MeshRenderer>());
            Assert.Same(DominoTemplates.FaceMesh, r.Mesh);
            Material m = r.SharedMaterial!;
            Assert.True(m.DecalTexture);
            Assert.Equal(Palette.Hex(rgb).Color, m.Color);
            // The colours are different materials, but each points back to the one it was derived
            // from. Collecting these origins gives the number of batches.
            batchMaterials.Add(m.Origin!);
        }
        // False sorts before true, so the material named DominoFaceDark comes last, where the
        // expected list has the black pips. A third origin would make the lists differ in length.
        Assert.Equal([DominoTemplates.FaceWhitePips, DominoTemplates.FaceBlackPips], batchMaterials.OrderBy(m => m.Name == "DominoFaceDark"));

        // The face texture: pips and the stripe opaque in their colour, the body clear, and so is the texel that the
        // sides and ends read.
        Texture2D tex = DominoTemplates.FaceBlackPips.MainTexture!;
        (int w, int h) = DominoTemplates.FaceTexels;
        (int x, int y) At(Vector2 p) => ((int)((p.X / DominoTemplates.WIDTH + 0.5f) * w), (int)((p.Y / DominoTemplates.HEIGHT + 0.5f) * h));
        // At turns a point on the face, measured from its centre, into a texel: x = 0 lands in the
        // middle column w / 2, and x = -WIDTH / 2 in column 0.
        foreach ((Vector2 c, _) in DominoTemplates.PIPS)
        {
            (int px, int py) = At(c);
            Assert.Equal(1f, tex.GetPixel(px, py).A, 2);
            // Full alpha alone would also pass for white pips, so the red channel tells which of
            // the two textures this is.
            Assert.True(tex.GetPixel(px, py).R < 0.3f, "the white domino's pips are dark");
        }
        (int sx, int sy) = At(new Vector2(DominoTemplates.STRIPE.X * 0.4f, 0f));
        // The stripe is probed at 0.4 of its length from the centre. Its end is at 0.5, so the
        // point is inside without touching the edge.
        Assert.Equal(1f, tex.GetPixel(sx, sy).A, 2);
        (int bx, int by) = At(new Vector2(-0.035f, 0.06f));
        // A spot on the face beside pips and stripe. Zero alpha here lets the material's own
        // colour show as the body.
        Assert.Equal(0f, tex.GetPixel(bx, by).A, 2);
        Mesh mesh = DominoTemplates.FaceMesh;
        // Front and back have normals along z, so a small z part picks out the vertices of sides
        // and ends. Their texture coordinates must hit a clear texel, or paint from the face would
        // smear over the edges.
        for (int i = 0; i < mesh.VertexCount; i++)
            if (MathF.Abs(mesh.Normals[i].Z) < 0.5f)
                Assert.Equal(0f, tex.GetPixel((int)(mesh.UV[i].X * w), (int)(mesh.UV[i].Y * h)).A, 2);
    }
}
