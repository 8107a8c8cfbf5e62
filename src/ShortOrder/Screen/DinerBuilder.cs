/*
 * Builds the home screen's 3D diner from generated meshes and returns the parts other code
 * connects to. Build makes the managers first, then the room, the customer spots, the covers and
 * the upgradable pieces, and last the anchors, the upgrade manager and the camera. Pieces passes
 * one look per level to Piece, and the look methods below add coloured shapes to a MeshBuilder. An
 * area's piece has no look of its own: its first level starts the reveal of the area's cover, and
 * the finished reveal turns on the area's customer spots. Positions are written out separately for
 * pieces, covers, anchors and spots, so they must be changed together.
 */
using System.Numerics;
using Diner;
using Engine.Cameras;
using Engine.Core;
using Engine.World;
using NPC;
using static ShortOrder.Screen.DinerKit;

namespace ShortOrder.Screen;

/// <summary>The 3D diner of the home screen: room, pieces with their looks per level, area covers, story anchors,
/// customer spots and figures, the light and the camera.</summary>
/// <remarks>
/// The pieces are made in the saved order (see <see cref="ComponentIds"/>): the upgrade list is stored by position, so
/// new pieces go only at the end. The diner stands on x −4.5…4.5 and z −8…6 with the terrace on z 6…11; the back wall
/// is at z = −8 and the left wall at x = −4.5, the other two are left off like a doll's house.
/// </remarks>
public static class DinerBuilder
{
    /// <summary>The pieces in saved order; a content test pins it.</summary>
    public static readonly string[] ComponentIds =
    [
        "AreaBooths", "AreaTables", "AreaJukebox", "AreaRestrooms", "AreaTerrace",
        "FrontDoor", "CounterTop", "CounterStool1", "CounterStool2", "CounterStool3", "CounterStool4", "Grill", "KitchenPass",
        "CoffeeMachine", "PieCase", "MenuBoard", "Fryer", "Windows", "Booth1", "Booth2", "Booth3", "BoothLamps",
        "Table1", "Table2", "Table3", "DinerFloor", "Jukebox", "DanceFloor", "RecordShelf", "RestroomDoors", "Sink",
        "TerraceTables", "StringLights", "Planters", "NeonSign",
    ];

    /// <summary>
    /// These names are keys in several places: each needs an "Area" entry in ComponentIds in the
    /// same order and its sheets in AreaSheets, which Concealer indexes without a check. The area
    /// names used in Spots must match them too, apart from "Counter".
    /// </summary>
    public static readonly string[] Areas = ["Booths", "Tables", "Jukebox", "Restrooms", "Terrace"];

    /// <summary>Seconds a story's reveal of an area takes.</summary>
    public const float RevealSeconds = 1.5f;

    /// <summary>
    /// In degrees, converted to radians in Build. The yaw turns the view toward negative x and z,
    /// so it faces the two walls that are drawn.
    /// </summary>
    public const float CameraYaw = 30f;
    /// <summary>
    /// Negative tilts the view down toward the floor.
    /// </summary>
    public const float CameraPitch = -40f;
    /// <summary>
    /// Must lie within the zoom limits of 3.2 to 9 that Build gives the camera's mover.
    /// </summary>
    public const float StartSize = 8.4f;

    // Colours of the diner: the palette's warm hues, greyed and dusty for run-down looks.
    private static readonly Color Grey = Color.Hex("#938C84"), GreyDark = Color.Hex("#6E6862"), Dust = Color.Hex("#BDB5A8");
    private static readonly Color Wood = Color.Hex("#B9834F"), WoodDark = Color.Hex("#7E5535"), Plank = Color.Hex("#A97A50");
    private static readonly Color Chrome = Color.Hex("#E3E8EC"), Steel = Color.Hex("#AEB7BE"), Rust = Color.Hex("#9A5E40");
    private static readonly Color Cherry = Palette.Cherry, Cream = Palette.Cream, Teal = Palette.Teal, Mustard = Palette.Mustard;
    /// <summary>
    /// Marble also works as a signal: Counter compares its front colour with it to choose the
    /// worktop. Dust, Dead and Cherry are compared in the same way in Sink, Planters and Menu, so
    /// giving such a look another colour can change its shape or trim as well.
    /// </summary>
    private static readonly Color Choc = Palette.Chocolate, Marble = Color.Hex("#F6F0E8"), Ink = Color.Hex("#3C3438");
    private static readonly Color Glow = Color.Hex("#FFE2A0"), Leaf = Color.Hex("#6DB562"), LeafDark = Color.Hex("#3F8B4C");
    private static readonly Color Dead = Color.Hex("#8E7252"), Sheet = Color.Hex("#EDE4D4"), WallColour = Color.Hex("#F7E8D0");
    private static readonly Color Wainscot = Color.Hex("#2AA99C"), Grass = Color.Hex("#A9D08E"), Asphalt = Color.Hex("#B9AFA3");
    private static readonly Color Pink = Color.Hex("#F49AA8"), Sky = Color.Hex("#7FC8E8"), Glass = Color.Hex("#CDEFF5");

    /// <summary>What the screen wires to.</summary>
    public sealed class Diner
    {
        public required Camera Camera { get; init; }
        public required CameraMovement Mover { get; init; }
        public required UpgradeManager Upgrades { get; init; }
        public required NPCManager Customers { get; init; }
        public required DinerManager Manager { get; init; }
        public required GameObject Root { get; init; }
    }

    public static Diner Build(Scene scene, bool dev)
    {
        // One kit serves the whole diner. The key given to kit.Mesh stands for one shape: where a
        // key comes back, as "CoffeeBase" and "Picnic" do, the builder beside it is the same. Keep
        // it so, and give a changed shape a new key.
        var kit = new DinerKit();
        var root = new GameObject("Diner");
        var manager = scene.Services.Register(root.AddComponent<DinerManager>());
        // Spots register as they are made, so the manager comes first.
        var customers = scene.Services.Register(Obj(root.Transform, "Customers", Vector3.Zero).AddComponent<NPCManager>());
        customers.devReshuffle = dev;
        customers.customerTemplates = Figures();

        var light = Obj(root.Transform, "Sun", Vector3.Zero).AddComponent<DirectionalLight>();
        // The sun shines steeply down and toward positive x; normalised, the direction is about
        // (0.60, -0.80, 0.08).
        light.Transform.LocalRotation = LookRotation(Vector3.Normalize(new Vector3(0.75f, -1f, 0.1f)));
        light.Color = Color.Hex("#FFE7C4");
        light.Intensity = 0.66f;
        light.Ambient = Color.Hex("#A29CB0");

        Room(kit, root.Transform);
        var pieces = Obj(root.Transform, "Pieces", Vector3.Zero).Transform;
        var covers = Obj(root.Transform, "Covers", Vector3.Zero).Transform;
        var spots = Obj(root.Transform, "Spots", Vector3.Zero).Transform;
        var anchors = Obj(root.Transform, "Anchors", Vector3.Zero).Transform;

        var areaSpots = new Dictionary<string, List<GameObject>>();
        // The lists must exist before Spots runs, as it adds to them by area name without creating
        // them.
        foreach (var a in Areas) areaSpots[a] = new List<GameObject>();
        Spots(spots, areaSpots);
        var concealers = new Dictionary<string, AreaConcealer>();
        // The covers come before the area pieces, whose triggers refer to them.
        foreach (var a in Areas) concealers[a] = Concealer(kit, covers, a);

        // The areas' own pieces open them; their first level's trigger starts the reveal, at once on a restore.
        foreach (var a in Areas)
        {
            var area = a;
            var c = Obj(pieces, "Area" + area, Vector3.Zero).AddComponent<UpgradableDinerComponent>();
            c.id = "Area" + area;
            // Two level slots, both left null: an area piece can go from level 0 to 1 but has no
            // object to show for either. What the player sees of the change is the cover going
            // away.
            c.levels = new GameObject?[2];
            c.playSound = false;
            var concealer = concealers[area];
            // LevellingUp is read when the trigger fires, not here. A real upgrade takes the 1.5
            // seconds of RevealSeconds; a level set in any other way gets 0.
            c.levelTriggers = [new LevelTrigger(1, () => concealer.StartReveal(c.LevellingUp ? RevealSeconds : 0f))];
            concealer.onCompleteReveal.AddListener(() =>
            {
                // Spots in covered areas start inactive, so no customer sits there until the
                // sheets are gone.
                foreach (var s in areaSpots[area]) s.SetActive(true);
            });
            manager.AddArea(area, c.id);
        }
        // Runs after the loop above, so the area pieces come first among the children, in the
        // order ComponentIds lists them.
        Pieces(kit, pieces);
        // Needs the boxes that Piece adds, so it follows Pieces.
        FitColliders(pieces);

        Anchors(manager, anchors);
        var upgrades = scene.Services.Register(Obj(root.Transform, "Upgrades", Vector3.Zero).AddComponent<UpgradeManager>());

        // Made without a parent, so the camera stands apart from the Diner root and does not move
        // or hide with it.
        var cameraObject = Obj(null, "DinerCamera", Vector3.Zero);
        cameraObject.Tag = Camera.MainCameraTag;
        cameraObject.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(CameraYaw * MathUtil.Deg2Rad, CameraPitch * MathUtil.Deg2Rad, 0f);
        var cam = cameraObject.AddComponent<Camera>();
        cam.OrthographicSize = StartSize;
        cam.NearClip = 0.5f;
        cam.FarClip = 200f;
        cam.BackgroundColor = Color.Hex("#F3D6AE");
        // Backs the camera 60 units away from the origin along its own view line. An orthographic
        // view shows things at the same size from any distance, so this only keeps the diner well
        // between the near clip at 0.5 and the far clip at 200. The rotation must be set before,
        // since Forward depends on it.
        cameraObject.Transform.Position = -cam.Forward * 60f;
        cam.Focus(new Vector3(-0.3f, 0f, -2.2f));
        var mover = cameraObject.AddComponent<CameraMovement>();
        mover.cam = cam;
        mover.orthographicLimits = new CameraMovement.MinMax(3.2f, 9f);
        // The box keeps the diner's floor under the view: the camera sits high behind the diner's centre.
        var centre = cameraObject.Transform.Position;
        // Built from the position after Focus; taken earlier, the box would sit around another
        // point. It is shifted 3.5 along z toward the terrace, and its height of 0.01 leaves the
        // camera practically no vertical travel.
        mover.cameraBounds = new CameraMovement.Bounds(centre + new Vector3(0, 0, 3.5f), new Vector3(6f, 0.01f, 7f));
        manager.cameraController = mover;
        return new Diner { Camera = cam, Mover = mover, Upgrades = upgrades, Customers = customers, Manager = manager, Root = root };
    }

    /// <summary>
    /// Gives the rotation that makes an object look along the given direction, which must not be
    /// zero. For a nearly vertical direction the up vector changes from y to z, because an up
    /// vector parallel to the view leaves the sideways axis undefined.
    /// </summary>
    private static Quaternion LookRotation(Vector3 forward)
    {
        // Turns −z onto the direction: the engine's objects look along their −z.
        var m = Matrix4x4.CreateLookAt(Vector3.Zero, forward, MathF.Abs(forward.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
        // CreateLookAt makes a view matrix, which takes the world into the viewer's space; the
        // inverse holds the viewer's own rotation in the world.
        Matrix4x4.Invert(m, out var inv);
        return Quaternion.CreateFromRotationMatrix(inv);
    }

    // ---------------------------------------------------------------- the room

    private static void Room(DinerKit kit, Transform root)
    {
        // The fixed shell: it has no levels and is not part of the saved pieces. Things of one
        // material are collected into a single mesh each for the ground and the walls.
        var room = Obj(root, "Room", Vector3.Zero).Transform;
        Draw(room, "Ground", kit.Mesh("Ground", b =>
        {
            b.At(At(0, -0.06f, 1.5f), Grass).Box(new Vector3(30, 0.05f, 34));
            b.At(At(0, -0.04f, 13.6f), Asphalt).Box(new Vector3(30, 0.05f, 4.2f));
            // Seven road markings, 4 apart, from x = -12 to 12.
            for (int i = -3; i <= 3; i++) b.At(At(i * 4f, -0.01f, 13.6f), Cream).Box(new Vector3(1.6f, 0.02f, 0.18f));
        }));
        Draw(room, "Walls", kit.Mesh("Walls", b =>
        {
            // Back wall with a teal wainscot and a cream upper; the left wall the same.
            b.At(At(0, 0, -8.12f), Wainscot).RoundedBox(new Vector3(9.5f, 1.0f, 0.26f), 0.04f);
            // Boxes stand on the point they are placed at, so the wall stacks up by adding
            // heights: the wainscot ends at 1.0, the upper wall adds 1.7 and the red rail starts
            // at 2.7. The wainscot is slightly thicker than the wall above, so it stands out from
            // it.
            b.At(At(0, 1.0f, -8.12f), WallColour).Box(new Vector3(9.5f, 1.7f, 0.24f));
            b.At(At(0, 2.7f, -8.12f), Cherry).RoundedBox(new Vector3(9.6f, 0.16f, 0.32f), 0.05f);
            b.At(At(-4.62f, 0, -1f), Wainscot).RoundedBox(new Vector3(0.26f, 1.0f, 14.3f), 0.04f);
            b.At(At(-4.62f, 1.0f, -1f), WallColour).Box(new Vector3(0.24f, 1.7f, 14.3f));
            b.At(At(-4.62f, 2.7f, -1f), Cherry).RoundedBox(new Vector3(0.32f, 0.16f, 14.4f), 0.05f);
            // A low kerb where the front wall would stand, with a gap for the way out to the terrace.
            b.At(At(-2.4f, 0, 6.05f), Wainscot).RoundedBox(new Vector3(4.4f, 0.22f, 0.2f), 0.05f);
            // The first kerb runs from x = -4.6 to -0.2 and this one from 1.7 to 4.5. The way out
            // between them is where the terrace gate anchor stands, at x = 0.5.
            b.At(At(3.1f, 0, 6.05f), Wainscot).RoundedBox(new Vector3(2.8f, 0.22f, 0.2f), 0.05f);
            // The terrace deck.
            for (int i = 0; i < 10; i++)
                b.At(At(0, -0.03f, 6.35f + i * 0.5f), i % 2 == 0 ? Wood : Plank).Box(new Vector3(9.2f, 0.05f, 0.48f));
            // The restroom partition.
            b.At(At(-2.9f, 0, 3.55f), WallColour).RoundedBox(new Vector3(3.2f, 2.2f, 0.16f), 0.05f);
            // A little wider and thicker than the partition it wraps (3.24 against 3.2 and 0.2
            // against 0.16), so its faces lie in front of the wall's and do not coincide with
            // them.
            b.At(At(-2.9f, 0, 3.55f), Wainscot).RoundedBox(new Vector3(3.24f, 0.9f, 0.2f), 0.04f);
        }));
        // Two long shadow strips along the foot of the back and left walls.
        kit.Shadow(room, new Vector2(9.4f, 0.9f), new Vector3(0, 0, -7.7f));
        kit.Shadow(room, new Vector2(0.9f, 14f), new Vector3(-4.2f, 0, -1f));

        // Wall pictures: one of three sets, chosen at random.
        var pictures = Obj(room, "WallPictures", Vector3.Zero).Transform;
        var sets = new GameObject[3];
        // One row per set: the first name is the art of PictureA and the second of PictureB. The
        // loop runs over the three sets, so a new row also needs a larger array above.
        string[][] arts = [["framed-picture", "cherries"], ["framed-picture", "star"], ["cherries", "framed-picture"]];
        for (int i = 0; i < sets.Length; i++)
        {
            var set = Obj(pictures, "WallPictures" + i, Vector3.Zero);
            Picture(set.Transform, "PictureA", arts[i][0], 0.55f, new Vector3(-4.42f, 1.55f, 4.6f));
            Picture(set.Transform, "PictureB", arts[i][1], 0.5f, new Vector3(-4.42f, 1.6f, 5.4f));
            // The sets hang in the same place, so they start hidden and the randomiser below is
            // handed all three to choose from.
            set.SetActive(false);
            sets[i] = set;
        }
        pictures.GameObject.AddComponent<MenuObjectRandomiser>().menuHolders = sets;
    }

    // ---------------------------------------------------------------- the pieces, in saved order after the areas

    private static void Pieces(DinerKit kit, Transform pieces)
    {
        // The order of these Piece calls is the order of ComponentIds after the areas. The lambdas
        // are the looks from level 0 upward, and their number sets how many levels a piece has:
        // three here, four for the counter. Adding a look at the end adds a level; putting one in
        // between changes what an already saved level shows.
        Piece(pieces, "FrontDoor", new Vector3(3.5f, 0, -7.95f), 0,
            p => Draw(p, "Door0", kit.Mesh("Door0", b =>
            {
                b.At(At(0, 0, 0), WoodDark).Box(new Vector3(1.1f, 2.1f, 0.08f));
                // Two boards nailed across the door, tilted 18 and -14 degrees so that they look
                // put up in haste.
                b.At(At(0, 0.5f, 0.06f, 0, 0, 18), Plank).Box(new Vector3(1.3f, 0.16f, 0.06f));
                b.At(At(0, 1.3f, 0.06f, 0, 0, -14), Plank).Box(new Vector3(1.3f, 0.16f, 0.06f));
            })),
            p => Draw(p, "Door1", kit.Mesh("Door1", b => Door(b, false))),
            p =>
            {
                Draw(p, "Door2", kit.Mesh("Door2", b => Door(b, true)));
                Draw(p, "OpenSign", kit.Mesh("OpenSign", b => b.At(At(0, 2.2f, 0.08f), Cherry).RoundedBox(new Vector3(0.9f, 0.32f, 0.05f), 0.06f)), emission: 0.8f);
            });

        Piece(pieces, "CounterTop", new Vector3(-0.6f, 0, -5.6f), 0,
            p => Draw(p, "Counter0", kit.Mesh("Counter0", b =>
            {
                b.At(At(0, 0, 0), GreyDark).Box(new Vector3(5.8f, 0.9f, 0.9f));
                // The worn worktop is two slabs tilted opposite ways. They cover x from -2.25 to
                // 0.65 and from 0.35 to 2.85, so they overlap near the middle and read as a broken
                // top.
                b.At(At(-0.8f, 0.9f, 0, 0, 0, 1.5f), Grey).Box(new Vector3(2.9f, 0.1f, 1.0f));
                b.At(At(1.6f, 0.9f, 0, 0, 0, -2f), Grey).Box(new Vector3(2.5f, 0.1f, 1.0f));
            })),
            p => Draw(p, "Counter1", kit.Mesh("Counter1", b =>
            {
                b.At(At(0, 0, 0), WoodDark).Box(new Vector3(5.8f, 0.9f, 0.9f));
                b.At(At(0, 0.9f, 0), Wood).RoundedBox(new Vector3(5.9f, 0.1f, 1.0f), 0.04f);
                b.At(At(-1f, 0.4f, 0.46f), Plank).Box(new Vector3(1.2f, 0.3f, 0.02f));
            })),
            p => Draw(p, "Counter2", kit.Mesh("Counter2", b => Counter(b, Cherry, Cherry))),
            p =>
            {
                Draw(p, "Counter3", kit.Mesh("Counter3", b => Counter(b, Marble, Teal)));
                Picture(p, "CakeStand", "pie", 0.45f, new Vector3(-2.2f, 1.0f, 0));
                Picture(p, "CounterSparkle", "sparkles", 0.35f, new Vector3(1.1f, 1.05f, 0.1f));
            });
        // This shadow hangs on the container and not on a level, so one shadow serves the four
        // looks. The price is that the counter's position is written twice and both must move
        // together.
        kit.Shadow(pieces, new Vector2(6.6f, 1.7f), new Vector3(-0.6f, 0, -5.6f));

        // The stools stand at x = -2.7, -1.3, 0.1 and 1.5, the same values as SpotStool1 to
        // SpotStool4, so that seated customers land on them.
        for (int i = 0; i < 4; i++)
            Piece(pieces, "CounterStool" + (i + 1), new Vector3(-2.7f + i * 1.4f, 0, -4.55f), 0,
                p => Draw(p, "Stool0", kit.Mesh("Stool0", b =>
                {
                    b.At(At(0, 0, 0), GreyDark).Cylinder(0.28f, 0.06f, 12);
                    b.At(At(0.05f, 0, 0, 0, 0, -9), Steel).Cylinder(0.05f, 0.62f, 8);
                    b.At(At(0.14f, 0.6f, 0, 0, 0, -14), Grey).Cylinder(0.24f, 0.05f, 12);
                })),
                p => Draw(p, "Stool1", kit.Mesh("Stool1", b => Stool(b, Steel, Chrome, 0.05f))),
                p => Draw(p, "Stool2", kit.Mesh("Stool2", b => Stool(b, Cherry, Chrome, 0.14f))));

        Piece(pieces, "Grill", new Vector3(-3.2f, 0, -7.45f), 0,
            p => Draw(p, "Grill0", kit.Mesh("Grill0", b =>
            {
                b.At(At(0, 0, 0), Rust).Box(new Vector3(1.3f, 0.95f, 0.8f));
                b.At(At(0, 0.95f, 0), Ink).Box(new Vector3(1.2f, 0.06f, 0.7f));
                b.At(At(-0.3f, 0.3f, 0.41f), Choc).Box(new Vector3(0.3f, 0.08f, 0.02f));
            })),
            p => Draw(p, "Grill1", kit.Mesh("Grill1", b => Grill(b, false))),
            p => Draw(p, "Grill2", kit.Mesh("Grill2", b => Grill(b, true))));

        // The pass stands against the back wall, behind the counter. Its second and third looks
        // share one builder, and the flag adds the ticket rail.
        Piece(pieces, "KitchenPass", new Vector3(0.2f, 0, -7.55f), 0,
            p => Draw(p, "Pass0", kit.Mesh("Pass0", b =>
            {
                b.At(At(0, 0, 0), GreyDark).Box(new Vector3(2.2f, 0.9f, 0.6f));
                b.At(At(0, 1.35f, 0.05f, 0, 0, 3), Grey).Box(new Vector3(2.0f, 0.06f, 0.4f));
            })),
            p => Draw(p, "Pass1", kit.Mesh("Pass1", b => Pass(b, false)), emission: 0.1f),
            p =>
            {
                Draw(p, "Pass2", kit.Mesh("Pass2", b => Pass(b, true)), emission: 0.1f);
                Picture(p, "Bell", "bellhop-bell", 0.3f, new Vector3(0.7f, 0.92f, 0.15f));
            });

        // The wooden base is the same in the three looks and uses one mesh key, while the object
        // names differ by level. Each level has to draw it again because a level object holds
        // everything that level shows.
        Piece(pieces, "CoffeeMachine", new Vector3(2.3f, 0, -7.55f), 0,
            p =>
            {
                Draw(p, "CoffeeBase0", kit.Mesh("CoffeeBase", b => b.At(At(0, 0, 0), Wood).Box(new Vector3(1.2f, 0.9f, 0.6f))));
                Draw(p, "Coffee0", kit.Mesh("Coffee0", b =>
                {
                    b.At(At(0, 0.9f, 0, 0, 0, 8), Steel).Cylinder(0.16f, 0.32f, 10);
                    b.At(At(0.22f, 0.98f, 0, 0, 90, 0), Ink).Cylinder(0.03f, 0.14f, 6);
                }));
            },
            p =>
            {
                Draw(p, "CoffeeBase1", kit.Mesh("CoffeeBase", b => b.At(At(0, 0, 0), Wood).Box(new Vector3(1.2f, 0.9f, 0.6f))));
                Draw(p, "Coffee1", kit.Mesh("Coffee1", b => Coffee(b, false)));
            },
            p =>
            {
                Draw(p, "CoffeeBase2", kit.Mesh("CoffeeBase", b => b.At(At(0, 0, 0), Wood).Box(new Vector3(1.2f, 0.9f, 0.6f))));
                Draw(p, "Coffee2", kit.Mesh("Coffee2", b => Coffee(b, true)));
                Picture(p, "Cup", "hot-beverage", 0.28f, new Vector3(-0.4f, 0.9f, 0.1f));
            });

        // Stands on the counter: the finished worktop ends at 0.86 + 0.08 = 0.94 and the case
        // starts at 0.95. A change in the counter's height has to be repeated here.
        Piece(pieces, "PieCase", new Vector3(1.6f, 0.95f, -5.6f), 0,
            p => Draw(p, "PieCase0", kit.Mesh("PieCase0", b => PieCase(b, Dust))),
            p =>
            {
                Draw(p, "PieCase1", kit.Mesh("PieCase1", b => PieCase(b, Chrome)));
                Picture(p, "Pie", "pie", 0.34f, new Vector3(0, 0.1f, 0));
            },
            p =>
            {
                Draw(p, "PieCase2", kit.Mesh("PieCase2", b => PieCase(b, Mustard)), emission: 0.15f);
                Picture(p, "PieA", "pie", 0.3f, new Vector3(-0.22f, 0.1f, 0));
                Picture(p, "PieB", "pie", 0.3f, new Vector3(0.22f, 0.1f, 0));
                Picture(p, "PieC", "pie", 0.28f, new Vector3(0, 0.42f, 0));
            });

        // The returned piece is kept because the dish pictures below hang on the piece itself
        // instead of on one level's object.
        var menu = Piece(pieces, "MenuBoard", new Vector3(-1.2f, 1.55f, -7.98f), 0,
            p => Draw(p, "Menu0", kit.Mesh("Menu0", b =>
            {
                b.At(At(0, 0, 0, 0, 0, -6), Ink).Box(new Vector3(1.6f, 0.9f, 0.06f));
                b.At(At(0, 0, 0.01f, 0, 0, -6), WoodDark).Box(new Vector3(1.7f, 0.08f, 0.08f));
            })),
            p => Draw(p, "Menu1", kit.Mesh("Menu1", b => Menu(b, WoodDark, Cream))),
            p => Draw(p, "Menu2", kit.Mesh("Menu2", b => Menu(b, Cherry, Cream)), emission: 0.35f));
        // The menu's pictures change each start: one of three specials.
        var specials = Obj(menu.Transform, "MenuPictures", Vector3.Zero).Transform;
        string[] dishes = ["hamburger", "pie", "hot-beverage"];
        // One holder per dish. They overlap at the same spot on the board's right side, so they
        // are hidden when made and the randomiser gets the list to pick from.
        var holders = new GameObject[dishes.Length];
        for (int i = 0; i < dishes.Length; i++)
        {
            var h = Obj(specials, "Special" + i, Vector3.Zero);
            Picture(h.Transform, "Dish", dishes[i], 0.42f, new Vector3(0.45f, -0.2f, 0.12f));
            h.SetActive(false);
            holders[i] = h;
        }
        specials.GameObject.AddComponent<MenuObjectRandomiser>().menuHolders = holders;

        // The number passed to the look is the count of baskets, one for level 1 and two for level
        // 2.
        Piece(pieces, "Fryer", new Vector3(-1.85f, 0, -7.5f), 0,
            p => Draw(p, "Fryer0", kit.Mesh("Fryer0", b =>
            {
                b.At(At(0, 0, 0), Rust).Box(new Vector3(0.9f, 0.9f, 0.7f));
                b.At(At(0, 0.9f, 0), Ink).Box(new Vector3(0.7f, 0.04f, 0.5f));
            })),
            p => Draw(p, "Fryer1", kit.Mesh("Fryer1", b => Fryer(b, 1))),
            p => Draw(p, "Fryer2", kit.Mesh("Fryer2", b => Fryer(b, 2))));

        // One piece holds the three windows, so they are upgraded together. It sits at the inner
        // face of the left wall, whose wainscot reaches x = -4.62 + 0.13 = -4.49.
        Piece(pieces, "Windows", new Vector3(-4.47f, 0, 0), 0,
            p => Draw(p, "Windows0", kit.Mesh("Windows0", b => Windows(b, Dust, GreyDark, false))),
            p => Draw(p, "Windows1", kit.Mesh("Windows1", b => Windows(b, Glass, Chrome, false)), emission: 0.25f),
            p => Draw(p, "Windows2", kit.Mesh("Windows2", b => Windows(b, Glass, Chrome, true)), emission: 0.25f));

        for (int i = 0; i < 3; i++)
        {
            // The booths stand at z = -2.2, 0 and 2.2. Windows and Lamps repeat this step of 2.2,
            // so that a window and a lamp go with each table, and the booth spots lie around the
            // same values.
            var z = -2.2f + i * 2.2f;
            Piece(pieces, "Booth" + (i + 1), new Vector3(-3.35f, 0, z), 0,
                p => Draw(p, "Booth0", kit.Mesh("Booth0", b => Booth(b, Grey, GreyDark, Grey, true))),
                p => Draw(p, "Booth1", kit.Mesh("Booth1", b => Booth(b, Color.Hex("#B7746A"), WoodDark, Wood, false))),
                p => Draw(p, "Booth2", kit.Mesh("Booth2", b => Booth(b, Cherry, Chrome, Cream, false))),
                p =>
                {
                    Draw(p, "Booth3", kit.Mesh("Booth3", b =>
                    {
                        // Reuses the plain booth and adds two cream skirtings to the same mesh,
                        // instead of describing the benches again.
                        Booth(b, Cherry, Chrome, Marble, false);
                        b.At(At(0, 0, -0.78f), Cream).RoundedBox(new Vector3(2.0f, 0.12f, 0.14f), 0.05f);
                        b.At(At(0, 0, 0.78f), Cream).RoundedBox(new Vector3(2.0f, 0.12f, 0.14f), 0.05f);
                    }));
                    // The lamp is a mesh of its own because emission applies to a whole Draw call;
                    // inside the booth's mesh it would make the benches glow too.
                    Draw(p, "TableLamp", kit.Mesh("TableLamp", b =>
                    {
                        b.At(At(0.6f, 0.78f, 0), Chrome).Cylinder(0.03f, 0.3f, 6);
                        b.At(At(0.6f, 1.02f, 0), Glow).Cone(0.14f, 0.16f, 10);
                    }), emission: 0.7f);
                });
            kit.Shadow(pieces, new Vector2(2.6f, 2.1f), new Vector3(-3.35f, 0, z));
        }

        // One piece for the lamps over the three booths. The looks differ in the shade passed to
        // Lamps and in the glow, which rises from 0.2 over 0.4 to 0.75.
        Piece(pieces, "BoothLamps", new Vector3(-3.35f, 0, 0), 0,
            p => Lamps(kit, p, "Bulb0", b => b.At(At(0, -0.1f, 0), Dust).Sphere(0.08f, 4, 8), 0.2f),
            p => Lamps(kit, p, "Shade1", b => b.At(At(0, -0.25f, 0), Teal).Cone(0.24f, 0.28f, 12).At(At(0, -0.3f, 0), Glow).Sphere(0.07f, 4, 8), 0.4f),
            p => Lamps(kit, p, "Pendant2", b =>
            {
                b.At(At(0, -0.32f, 0), Mustard).Cylinder(0.3f, 0.3f, 14, 0.12f);
                b.At(At(0, -0.34f, 0), Glow).Sphere(0.13f, 4, 10);
            }, 0.75f));

        // The same three places appear as the sheets of the "Tables" area and as the table
        // anchors, and the table spots stand beside them.
        Vector3[] tables = [new(0.1f, 0, -1.6f), new(0.4f, 0, 1.1f), new(1.2f, 0, 3.7f)];
        for (int i = 0; i < tables.Length; i++)
        {
            // The tables are turned by 0, 15 and 30 degrees, so they do not look lined up. The
            // turn moves the chairs as well, which the table spots have to allow for.
            Piece(pieces, "Table" + (i + 1), tables[i], i * 15f,
                p => Draw(p, "Table0", kit.Mesh("Table0", b =>
                {
                    b.At(At(0, 0, 0, 0, 0, 4), Grey).Cylinder(0.05f, 0.7f, 6);
                    b.At(At(0, 0.7f, 0, 0, 4, 3), Dust).Box(new Vector3(1.1f, 0.05f, 1.1f));
                    b.At(At(0.8f, 0, 0.2f, 25), Plank).Box(new Vector3(0.5f, 0.45f, 0.5f));
                    b.At(At(-0.8f, 0, -0.3f, -10), Plank).Box(new Vector3(0.5f, 0.45f, 0.5f));
                })),
                p => Draw(p, "Table1", kit.Mesh("Table1", b => Table(b, Teal, Steel, Cream))),
                p =>
                {
                    Draw(p, "Table2", kit.Mesh("Table2", b => Table(b, Cherry, Chrome, Marble)));
                    Picture(p, "Flowers", "tulip", 0.38f, new Vector3(0, 0.76f, 0));
                });
            kit.Shadow(pieces, new Vector2(2.2f, 2.2f), tables[i]);
        }

        // Placed at the origin because Floor works out its tiles in the diner's own coordinates.
        // TerraceTables, StringLights and Planters do the same.
        Piece(pieces, "DinerFloor", Vector3.Zero, 0,
            p => Draw(p, "Floor0", kit.Mesh("Floor0", b => Floor(b, 0))),
            p => Draw(p, "Floor1", kit.Mesh("Floor1", b => Floor(b, 1))),
            p => Draw(p, "Floor2", kit.Mesh("Floor2", b => Floor(b, 2))));

        // The four looks share one shape and differ in colours, glow and the pictures floating
        // above.
        Piece(pieces, "Jukebox", new Vector3(3.85f, 0, -2.7f), 0f,
            p => Draw(p, "Jukebox0", kit.Mesh("Jukebox0", b => Jukebox(b, GreyDark, Dust, Grey))),
            p => Draw(p, "Jukebox1", kit.Mesh("Jukebox1", b => Jukebox(b, WoodDark, Mustard, Cherry)), emission: 0.2f),
            p =>
            {
                Draw(p, "Jukebox2", kit.Mesh("Jukebox2", b => Jukebox(b, Cherry, Glow, Teal)), emission: 0.45f);
                Picture(p, "Notes", "musical-notes", 0.45f, new Vector3(0.3f, 1.7f, 0));
            },
            p =>
            {
                Draw(p, "Jukebox3", kit.Mesh("Jukebox3", b => Jukebox(b, Mustard, Glow, Cherry)), emission: 0.5f);
                Picture(p, "Notes", "musical-notes", 0.5f, new Vector3(0.3f, 1.75f, 0));
                Picture(p, "Stars", "glowing-star", 0.35f, new Vector3(-0.4f, 1.6f, 0.2f));
            });
        kit.Shadow(pieces, new Vector2(1.6f, 1.4f), new Vector3(3.85f, 0, -2.7f));

        Piece(pieces, "DanceFloor", new Vector3(3.1f, 0, -0.6f), 0,
            p => Draw(p, "Dance0", kit.Mesh("Dance0", b =>
            {
                // Four boards of 0.6 make a square of 2.4 by 2.4, the same area that the 4 by 4
                // tiles of the later levels cover.
                for (int i = 0; i < 4; i++) b.At(At(0, 0.005f, -0.9f + i * 0.6f, 0, 0, 0), i % 2 == 0 ? Plank : WoodDark).Box(new Vector3(2.4f, 0.02f, 0.58f));
            })),
            p => Draw(p, "Dance1", kit.Mesh("Dance1", b => Checker(b, 4, 4, 0.6f, Ink, Cream, null))),
            p => Draw(p, "Dance2", kit.Mesh("Dance2", b => Checker(b, 4, 4, 0.6f, Cherry, Cream, Mustard)), emission: 0.25f));

        Piece(pieces, "RecordShelf", new Vector3(4.1f, 0, 1.4f), 0f,
            p => Draw(p, "Shelf0", kit.Mesh("Shelf0", b => Shelf(b, Grey, false, false))),
            p => Draw(p, "Shelf1", kit.Mesh("Shelf1", b => Shelf(b, Wood, true, false))),
            p =>
            {
                Draw(p, "Shelf2", kit.Mesh("Shelf2", b => Shelf(b, Wood, true, true)));
                Picture(p, "Frame", "framed-picture", 0.4f, new Vector3(0, 1.55f, 0.05f));
            });

        // Turned by 90 degrees to face into the room from the left wall. The doors' local x of
        // -0.55 and 0.55 therefore runs along the diner's z, putting them near z = 4.35 and 5.45.
        Piece(pieces, "RestroomDoors", new Vector3(-4.45f, 0, 4.9f), 90f,
            p => Draw(p, "Doors0", kit.Mesh("Doors0", b =>
            {
                RestroomDoor(b, -0.55f, Grey);
                RestroomDoor(b, 0.55f, Grey);
                b.At(At(0, 0.6f, 0.08f, 0, 0, 10), Plank).Box(new Vector3(2.2f, 0.14f, 0.05f));
                b.At(At(0, 1.3f, 0.08f, 0, 0, -8), Plank).Box(new Vector3(2.2f, 0.14f, 0.05f));
            })),
            p => Draw(p, "Doors1", kit.Mesh("Doors1", b => { RestroomDoor(b, -0.55f, Teal); RestroomDoor(b, 0.55f, Pink); })),
            p =>
            {
                Draw(p, "Doors2", kit.Mesh("Doors2", b => { RestroomDoor(b, -0.55f, Teal); RestroomDoor(b, 0.55f, Pink); }));
                Picture(p, "Men", "mens-room", 0.34f, new Vector3(-0.55f, 1.55f, 0.1f));
                Picture(p, "Women", "womens-room", 0.34f, new Vector3(0.55f, 1.55f, 0.1f));
            });

        // Stands just in front of the restroom partition, whose wainscot ends at z = 3.55 + 0.1 =
        // 3.65.
        Piece(pieces, "Sink", new Vector3(-2.2f, 0, 3.75f), 0,
            p => Draw(p, "Sink0", kit.Mesh("Sink0", b => Sink(b, Dust, false))),
            p => Draw(p, "Sink1", kit.Mesh("Sink1", b => Sink(b, Marble, false))),
            p =>
            {
                Draw(p, "Sink2", kit.Mesh("Sink2", b => Sink(b, Marble, true)), emission: 0.1f);
                Picture(p, "Plant", "potted-plant", 0.45f, new Vector3(0.65f, 0.82f, 0.05f));
            });

        // The places of the three terrace sets. The terrace spots have the same x and lie 0.75
        // further along z, which puts customers on the front bench of the picnic tables.
        Vector3[] terrace = [new(-2.6f, 0, 8.0f), new(0.4f, 0, 9.0f), new(2.4f, 0, 7.4f)];
        Piece(pieces, "TerraceTables", Vector3.Zero, 0,
            p =>
            {
                foreach (var t in terrace)
                {
                    Draw(p, "Crates", kit.Mesh("Crates", b =>
                    {
                        b.At(At(0, 0, 0, 12), Plank).Box(new Vector3(0.6f, 0.5f, 0.6f));
                        b.At(At(0.1f, 0.5f, 0.05f, -8), WoodDark).Box(new Vector3(0.5f, 0.4f, 0.5f));
                    }), t);
                    // Here the shadow belongs to the level, unlike that of the counter, because
                    // its size follows the look: 1.2 for crates, larger for picnic tables and
                    // larger again under umbrellas.
                    kit.Shadow(p, new Vector2(1.2f, 1.2f), t);
                }
            },
            p =>
            {
                foreach (var t in terrace)
                {
                    Draw(p, "Picnic", kit.Mesh("Picnic", b => Picnic(b)), t);
                    kit.Shadow(p, new Vector2(2.4f, 2.2f), t);
                }
            },
            p =>
            {
                for (int i = 0; i < terrace.Length; i++)
                {
                    Draw(p, "Picnic", kit.Mesh("Picnic", b => Picnic(b)), terrace[i]);
                    // The key and the colour both depend on i % 2, so a key still means one shape:
                    // tables 0 and 2 get the cherry umbrella and table 1 the teal one.
                    Draw(p, "Umbrella" + i % 2, kit.Mesh("Umbrella" + i % 2, b => Umbrella(b, i % 2 == 0 ? Cherry : Teal)), terrace[i]);
                    kit.Shadow(p, new Vector2(2.8f, 2.8f), terrace[i]);
                }
            });

        // The first look has the posts and wire knots without bulbs, the second adds plain bulbs
        // and the third coloured, brighter ones.
        Piece(pieces, "StringLights", Vector3.Zero, 0,
            p => Draw(p, "Wire0", kit.Mesh("Wire0", b => Lights(b, false, false))),
            p => Draw(p, "Lights1", kit.Mesh("Lights1", b => Lights(b, true, false)), emission: 0.3f),
            p => Draw(p, "Lights2", kit.Mesh("Lights2", b => Lights(b, true, true)), emission: 0.6f));

        Piece(pieces, "Planters", Vector3.Zero, 0,
            p => Draw(p, "Planters0", kit.Mesh("Planters0", b => Planters(b, Dead, Dead))),
            p => Draw(p, "Planters1", kit.Mesh("Planters1", b => Planters(b, Leaf, LeafDark))),
            p =>
            {
                Draw(p, "Planters2", kit.Mesh("Planters2", b => Planters(b, Leaf, LeafDark)));
                // The flowers stand over the four boxes. Their x repeats the formula in Planters:
                // -3.6, -1.5, 0.6 and 2.7.
                for (int i = 0; i < 4; i++)
                    Picture(p, "Flower" + i, i % 2 == 0 ? "sunflower" : "hibiscus", 0.4f, new Vector3(-3.6f + i * 2.1f, 0.7f, 10.8f));
            });

        // Turned by -25 degrees at the far end of the terrace. Its glow comes from the emission
        // given to Draw; the flag passed to Sign changes only shapes and colours.
        Piece(pieces, "NeonSign", new Vector3(3.7f, 0, 10.4f), -25f,
            p => Draw(p, "Sign0", kit.Mesh("Sign0", b => Sign(b, GreyDark, Dust, false))),
            p => Draw(p, "Sign1", kit.Mesh("Sign1", b => Sign(b, Teal, Color.Hex("#F2C878"), false)), emission: 0.35f),
            p => Draw(p, "Sign2", kit.Mesh("Sign2", b => Sign(b, Teal, Mustard, true)), emission: 0.8f),
            p =>
            {
                Draw(p, "Sign3", kit.Mesh("Sign3", b => Sign(b, Cherry, Mustard, true)), emission: 0.85f);
                Picture(p, "StarA", "glowing-star", 0.5f, new Vector3(-1.0f, 3.9f, 0.1f));
                Picture(p, "StarB", "glowing-star", 0.4f, new Vector3(1.1f, 3.6f, 0.1f));
            });
        kit.Shadow(pieces, new Vector2(2.6f, 1.0f), new Vector3(3.7f, 0, 10.4f));
    }

    /// <summary>Pieces spread over an area get a box over that area; the floor and the light strings take no taps.</summary>
    private static void FitColliders(Transform pieces)
    {
        // Includes inactive objects, so a piece is fitted whether or not it is showing at the
        // time.
        foreach (var c in pieces.GameObject.GetComponentsInChildren<UpgradableDinerComponent>(true))
        {
            var box = c.GetComponent<BoxCollider>();
            // The area pieces are made without a box in Build and are passed over here.
            if (box == null) continue;
            // Pieces not named here keep the 1.2 cube that Piece gives them. Centres are relative
            // to the piece: TerraceTables and Planters stand at the origin, so theirs are
            // positions in the diner, while CounterTop and BoothLamps are centred on themselves.
            switch (c.ID)
            {
                // A box over the whole floor or terrace would lie in the way of taps meant for the
                // pieces standing there.
                case "DinerFloor" or "StringLights": box.Enabled = false; break;
                case "TerraceTables": box.Center = new Vector3(0, 0.6f, 8.3f); box.Size = new Vector3(8f, 1.2f, 3.6f); break;
                case "Planters": box.Center = new Vector3(0, 0.4f, 10.8f); box.Size = new Vector3(8.4f, 0.8f, 0.6f); break;
                case "BoothLamps": box.Center = new Vector3(0, 1.9f, 0); box.Size = new Vector3(1f, 0.5f, 5.4f); break;
                case "Windows": box.Center = new Vector3(0, 1.1f, 0); box.Size = new Vector3(0.3f, 1.4f, 6.2f); break;
                case "CounterTop": box.Center = new Vector3(0, 0.5f, 0); box.Size = new Vector3(5.9f, 1f, 1f); break;
                // Only the size changes; the centre stays at the height of 0.6 set by Piece.
                case "Booth1" or "Booth2" or "Booth3": box.Size = new Vector3(2f, 1.2f, 2f); break;
            }
        }
    }

    /// <summary>A piece with one child object per level, each built by its look.</summary>
    private static UpgradableDinerComponent Piece(Transform parent, string id, Vector3 position, float yaw, params Action<Transform>[] looks)
    {
        var go = Obj(parent, id, position, yaw);
        var c = go.AddComponent<UpgradableDinerComponent>();
        c.id = id;
        // Sized by the number of looks, so index and level agree.
        c.levels = new GameObject?[looks.Length];
        for (int i = 0; i < looks.Length; i++)
        {
            var level = Obj(go.Transform, id + "Level" + i, Vector3.Zero);
            // The look runs at once and draws into its level's object. The looks can therefore use
            // a loop variable of the caller, which would have moved on if they ran later.
            looks[i](level.Transform);
            c.levels[i] = level;
        }
        // A default box of 1.2, resting on the floor and centred on the piece. FitColliders
        // replaces it for pieces that are longer or spread out.
        var box = go.AddComponent<BoxCollider>();
        box.Center = new Vector3(0, 0.6f, 0);
        box.Size = new Vector3(1.2f, 1.2f, 1.2f);
        return c;
    }

    // ---------------------------------------------------------------- looks

    private static void Door(MeshBuilder b, bool lit)
    {
        // The door is built in layers, each reaching further forward: the frame's front is at
        // 0.04, the leaf's at 0.07 and the window's at 0.08. With equal depths the faces would
        // coincide.
        b.At(At(0, 0, 0), Chrome).RoundedBox(new Vector3(1.25f, 2.2f, 0.08f), 0.04f);
        b.At(At(0, 0.05f, 0.03f), Cherry).RoundedBox(new Vector3(1.05f, 2.05f, 0.08f), 0.05f);
        b.At(At(0, 1.25f, 0.06f), Glass).RoundedBox(new Vector3(0.6f, 0.55f, 0.04f), 0.08f);
        // The only use of the flag: the knob turns mustard. The other difference of the last
        // level, the open sign, is drawn separately so that it can glow.
        b.At(At(0.38f, 1.0f, 0.1f), lit ? Mustard : Chrome).Sphere(0.05f, 4, 8);
    }

    /// <summary>
    /// The front colour also decides the worktop: a marble front gets a marble top and any other
    /// front a cream one.
    /// </summary>
    private static void Counter(MeshBuilder b, Color front, Color trim)
    {
        b.At(At(0, 0, 0), front).RoundedBox(new Vector3(5.8f, 0.85f, 0.9f), 0.06f);
        b.At(At(0, 0.05f, 0.44f), Chrome).Box(new Vector3(5.8f, 0.06f, 0.04f));
        b.At(At(0, 0.78f, 0), Chrome).RoundedBox(new Vector3(5.95f, 0.08f, 1.04f), 0.03f);
        b.At(At(0, 0.86f, 0), front == Marble ? Marble : Cream).RoundedBox(new Vector3(5.9f, 0.08f, 1.0f), 0.04f);
        // Five trim panels, 1.15 apart, from x = -2.3 to 2.3.
        for (int i = 0; i < 5; i++) b.At(At(-2.3f + i * 1.15f, 0.35f, 0.45f), trim).RoundedBox(new Vector3(0.5f, 0.12f, 0.03f), 0.03f);
        // The till with its tilted display. At local x = -2.5 it stands at -0.6 - 2.5 = -3.1 in
        // the diner, where AnchorRegister points.
        b.At(At(-2.5f, 0.94f, 0), Ink).RoundedBox(new Vector3(0.45f, 0.3f, 0.35f), 0.05f);
        b.At(At(-2.5f, 1.24f, -0.05f, 0, -20), Mustard).Box(new Vector3(0.36f, 0.16f, 0.04f));
    }

    /// <summary>
    /// The pad value sets the cushion's thickness: 0.05 gives 0.08 + 0.025 = 0.105 and 0.14 gives
    /// 0.15. It also acts as a switch, since a pad above 0.1 brings the foot ring with it.
    /// </summary>
    private static void Stool(MeshBuilder b, Color seat, Color metal, float pad)
    {
        b.At(At(0, 0, 0), metal).Cylinder(0.3f, 0.06f, 14, 0.26f);
        b.At(At(0, 0.05f, 0), metal).Cylinder(0.05f, 0.58f, 8);
        b.At(At(0, 0.6f, 0), metal).Cylinder(0.26f, 0.05f, 14);
        b.At(At(0, 0.64f, 0), seat).Cylinder(0.26f, 0.08f + pad * 0.5f, 14, 0.23f);
        if (pad > 0.1f) b.At(At(0, 0.2f, 0), metal).Cylinder(0.2f, 0.03f, 12);
    }

    /// <summary>
    /// The plain grill is built first and the hood, its chimney and a patty on the bars are added
    /// for the last level.
    /// </summary>
    private static void Grill(MeshBuilder b, bool hood)
    {
        b.At(At(0, 0, 0), Steel).RoundedBox(new Vector3(1.3f, 0.92f, 0.8f), 0.04f);
        b.At(At(0, 0.92f, 0), Ink).Box(new Vector3(1.2f, 0.05f, 0.7f));
        for (int i = 0; i < 5; i++) b.At(At(-0.45f + i * 0.22f, 0.97f, 0), Chrome).Box(new Vector3(0.04f, 0.02f, 0.62f));
        for (int i = 0; i < 3; i++) b.At(At(-0.35f + i * 0.35f, 0.55f, 0.41f), Cherry).Cylinder(0.05f, 0.04f, 8);
        if (!hood) return;
        b.At(At(0, 1.75f, -0.1f), Chrome).RoundedBox(new Vector3(1.4f, 0.35f, 0.7f), 0.08f);
        b.At(At(0, 2.1f, -0.2f), Steel).RoundedBox(new Vector3(0.45f, 0.5f, 0.4f), 0.05f);
        b.At(At(0, 0.97f, 0.1f), Color.Hex("#B8643C")).RoundedBox(new Vector3(0.3f, 0.06f, 0.22f), 0.02f);
    }

    /// <summary>
    /// Three heat lamps hang at x = -0.7, 0 and 0.7, each made of a rod, a red shade and a glowing
    /// bulb. The rail with order tickets is added only on request.
    /// </summary>
    private static void Pass(MeshBuilder b, bool rail)
    {
        b.At(At(0, 0, 0), Steel).RoundedBox(new Vector3(2.2f, 0.9f, 0.6f), 0.04f);
        b.At(At(0, 0.9f, 0), Chrome).Box(new Vector3(2.25f, 0.04f, 0.65f));
        b.At(At(0, 1.4f, 0.05f), Chrome).RoundedBox(new Vector3(2.1f, 0.06f, 0.45f), 0.02f);
        for (int i = 0; i < 3; i++)
        {
            b.At(At(-0.7f + i * 0.7f, 1.7f, 0.05f), Steel).Cylinder(0.02f, 0.3f, 6);
            b.At(At(-0.7f + i * 0.7f, 1.55f, 0.05f), Cherry).Cone(0.15f, 0.15f, 10);
            b.At(At(-0.7f + i * 0.7f, 1.56f, 0.05f), Glow).Sphere(0.06f, 3, 8);
        }
        if (!rail) return;
        b.At(At(0, 1.18f, 0.25f), Chrome).Box(new Vector3(2.0f, 0.03f, 0.03f));
        // The four tickets are tilted by -6, -2, 2 and 6 degrees, so they look hung by hand.
        for (int i = 0; i < 4; i++) b.At(At(-0.75f + i * 0.45f, 1.0f, 0.26f, 0, 0, i * 4 - 6), Cream).Box(new Vector3(0.22f, 0.18f, 0.01f));
    }

    private static void Coffee(MeshBuilder b, bool twin)
    {
        int n = twin ? 2 : 1;
        for (int i = 0; i < n; i++)
        {
            // Twin machines stand at -0.18 and 0.32. Their centres are 0.5 apart and each is 0.42
            // wide, which leaves a gap of 0.08. A single machine stands at 0.1.
            float x = twin ? (i == 0 ? -0.18f : 0.32f) : 0.1f;
            b.At(At(x, 0.9f, -0.05f), Chrome).RoundedBox(new Vector3(0.42f, 0.55f, 0.38f), 0.06f);
            b.At(At(x, 1.45f, -0.05f), Cherry).RoundedBox(new Vector3(0.44f, 0.08f, 0.4f), 0.03f);
            b.At(At(x, 1.05f, 0.16f), Ink).Cylinder(0.12f, 0.14f, 10);
            b.At(At(x, 1.28f, 0.15f), Mustard).Sphere(0.03f, 3, 6);
        }
    }

    private static void PieCase(MeshBuilder b, Color trim)
    {
        b.At(At(0, 0, 0), trim).RoundedBox(new Vector3(0.8f, 0.06f, 0.55f), 0.02f);
        b.At(At(0, 0.72f, 0), trim).Cylinder(0.06f, 0.06f, 8);
        // The dome's colour has an alpha of 0.25, in keeping with the pies placed inside. It rises
        // from 0.06 to 0.72, where the knob sits.
        b.At(At(0, 0.06f, 0), new Color(0.85f, 0.95f, 1f, 0.25f)).Cylinder(0.36f, 0.66f, 12, 0.28f);
    }

    /// <summary>
    /// Built around the board's middle instead of its foot: the frame runs from -0.5 to 0.5,
    /// because the piece is placed at hanging height on the wall.
    /// </summary>
    private static void Menu(MeshBuilder b, Color frame, Color board)
    {
        b.At(At(0, -0.5f, 0), frame).RoundedBox(new Vector3(1.8f, 1.0f, 0.08f), 0.05f);
        b.At(At(0, -0.43f, 0.04f), Ink).Box(new Vector3(1.62f, 0.86f, 0.04f));
        // Four lines of writing whose widths alternate between 0.85 and 0.65. They sit left of the
        // middle and leave the right side to the dish picture.
        for (int i = 0; i < 4; i++) b.At(At(-0.3f, 0.22f - i * 0.2f, 0.065f), board).Box(new Vector3(0.85f - (i % 2) * 0.2f, 0.06f, 0.01f));
        b.At(At(0, 0.45f, 0.05f), frame == Cherry ? Mustard : board).RoundedBox(new Vector3(1.0f, 0.2f, 0.04f), 0.05f);
    }

    private static void Fryer(MeshBuilder b, int baskets)
    {
        b.At(At(0, 0, 0), Steel).RoundedBox(new Vector3(0.9f, 0.9f, 0.7f), 0.04f);
        b.At(At(0, 0.9f, 0), Mustard).Box(new Vector3(0.72f, 0.03f, 0.5f));
        for (int i = 0; i < baskets; i++)
        {
            // One basket stands in the middle; two stand at -0.18 and 0.18.
            float x = baskets == 1 ? 0 : -0.18f + i * 0.36f;
            b.At(At(x, 1.0f, 0.05f), Chrome).RoundedBox(new Vector3(0.28f, 0.14f, 0.3f), 0.02f);
            b.At(At(x, 1.05f, 0.3f, 0, 30), Ink).Cylinder(0.02f, 0.25f, 6);
        }
        b.At(At(0, 0.5f, 0.36f), baskets == 2 ? Cherry : Teal).RoundedBox(new Vector3(0.5f, 0.14f, 0.02f), 0.03f);
    }

    private static void Windows(MeshBuilder b, Color pane, Color frame, bool curtains)
    {
        // The same z values as the booths. Every part is turned by 90 degrees to face the room, so
        // x becomes the depth: frame, pane, bar and curtains each start a little further into the
        // room.
        foreach (var z in new[] { -2.2f, 0f, 2.2f })
        {
            b.At(At(0, 1.0f, z, 90), frame).RoundedBox(new Vector3(1.7f, 1.3f, 0.06f), 0.05f);
            b.At(At(0.03f, 1.08f, z, 90), pane).RoundedBox(new Vector3(1.5f, 1.14f, 0.05f), 0.04f);
            b.At(At(0.05f, 1.08f, z, 90), frame).Box(new Vector3(0.05f, 1.14f, 0.06f));
            if (!curtains) continue;
            b.At(At(0.08f, 1.0f, z - 0.72f, 90), Cherry).RoundedBox(new Vector3(0.32f, 1.35f, 0.06f), 0.08f);
            b.At(At(0.08f, 1.0f, z + 0.72f, 90), Cherry).RoundedBox(new Vector3(0.32f, 1.35f, 0.06f), 0.08f);
            b.At(At(0.09f, 2.2f, z, 90), Cream).RoundedBox(new Vector3(1.8f, 0.18f, 0.08f), 0.06f);
        }
    }

    private static void Booth(MeshBuilder b, Color seat, Color metal, Color top, bool torn)
    {
        // Two benches facing each other along z, a table between; the benches run from the wall.
        foreach (float side in new[] { -1f, 1f })
        {
            b.At(At(0, 0, side * 0.72f), metal).Box(new Vector3(1.9f, 0.42f, 0.5f));
            // On a torn booth the two seats tip by 3 degrees in opposite directions; the patch of
            // dust and the sloping table top complete the look.
            b.At(At(0, 0.42f, side * 0.72f, 0, torn ? side * 3 : 0), seat).RoundedBox(new Vector3(1.9f, 0.14f, 0.55f), 0.06f);
            b.At(At(0, 0.42f, side * 0.98f), seat).RoundedBox(new Vector3(1.9f, 0.75f, 0.18f), 0.07f);
        }
        if (torn) b.At(At(0.4f, 0.56f, 0.72f), Dust).Box(new Vector3(0.4f, 0.02f, 0.3f));
        b.At(At(0, 0, 0), metal).Cylinder(0.06f, 0.7f, 8);
        b.At(At(0, 0.7f, 0, 0, 0, torn ? 4 : 0), top).RoundedBox(new Vector3(1.6f, 0.07f, 0.8f), 0.05f);
        // The metal rim around the top is left off a torn table, whose top slopes by 4 degrees and
        // would no longer fit it.
        if (!torn) b.At(At(0, 0.68f, 0), metal).Box(new Vector3(1.64f, 0.03f, 0.84f));
    }

    /// <summary>
    /// Wraps a shade into a complete lamp: the cord runs up from the origin and the shade draws
    /// below it, which is why the callers use negative heights. The key must differ for each shade.
    /// </summary>
    private static void Lamps(DinerKit kit, Transform parent, string key, Action<MeshBuilder> shade, float emission)
    {
        var mesh = kit.Mesh(key, b =>
        {
            b.At(At(0, 0, 0), Ink).Cylinder(0.012f, 0.7f, 4);
            shade(b);
        });
        // One mesh is drawn three times, at the booths' z values. Hung at 2.0 with a cord of 0.7,
        // a lamp reaches 2.7, the height where the walls' top rail begins.
        for (int i = 0; i < 3; i++) Draw(parent, key + i, mesh, new Vector3(0, 2.0f, -2.2f + i * 2.2f), emission: emission);
    }

    private static void Table(MeshBuilder b, Color chair, Color metal, Color top)
    {
        b.At(At(0, 0, 0), metal).Cylinder(0.3f, 0.04f, 14);
        b.At(At(0, 0, 0), metal).Cylinder(0.05f, 0.7f, 8);
        b.At(At(0, 0.7f, 0), top).Cylinder(0.58f, 0.06f, 18);
        b.At(At(0, 0.68f, 0), metal).Cylinder(0.6f, 0.03f, 18);
        foreach (var a in new[] { 0f, 180f })
        {
            // Only the chair's position goes through the rotation; the chair is round, so it needs
            // no turn itself. The two angles give x = 0.95 and -0.95.
            var m = MeshBuilder.Place(Vector3.Zero, a) ;
            var seat = Vector3.Transform(new Vector3(0.95f, 0, 0), m);
            b.At(At(seat.X, 0, seat.Z), metal).Cylinder(0.03f, 0.45f, 6);
            b.At(At(seat.X, 0.45f, seat.Z), chair).Cylinder(0.24f, 0.08f, 12, 0.22f);
        }
    }

    private static void Floor(MeshBuilder b, int level)
    {
        // Twelve tiles of 0.75 fill the width of 9 from x = -4.5 to 4.5, and nineteen rows run
        // along z from the back wall at -8; the last row has its centre at 5.875.
        const float tile = 0.75f;
        for (int x = 0; x < 12; x++)
            for (int z = 0; z < 19; z++)
            {
                float cx = -4.5f + tile / 2f + x * tile, cz = -8f + tile / 2f + z * tile;
                // Leaves out a row whose centre would lie beyond the room's front edge.
                if (cz > 6f) continue;
                // Levels 1 and 2 are chequered by the parity of x + z. Level 0 first darkens one
                // tile in five along a row: tile (1, 1) gives 7 + 13 = 20, which divides by 5, so
                // it is dark. The formula is fixed, so the floor looks the same each time.
                Color c = level switch
                {
                    0 => ((x * 7 + z * 13) % 5 == 0) ? GreyDark : ((x + z) % 2 == 0 ? Grey : Dust),
                    1 => (x + z) % 2 == 0 ? Cream : Ink,
                    _ => (x + z) % 2 == 0 ? Marble : Ink,
                };
                b.At(At(cx, -0.02f, cz), c).Box(new Vector3(tile, 0.02f, tile));
            }
        // The best floor gets a mustard border along three sides. The tiles end at height 0 (-0.02
        // + 0.02) and the strips lie on top of them.
        if (level < 2) return;
        b.At(At(0, 0f, -7.7f), Mustard).Box(new Vector3(9f, 0.005f, 0.12f));
        b.At(At(-4.2f, 0f, -1f), Mustard).Box(new Vector3(0.12f, 0.005f, 14f));
        b.At(At(0, 0f, 5.75f), Mustard).Box(new Vector3(9f, 0.005f, 0.12f));
    }

    /// <summary>
    /// The glow argument is just a colour for the front panel and the dome; how brightly the
    /// jukebox shines is set by the emission where it is drawn.
    /// </summary>
    private static void Jukebox(MeshBuilder b, Color body, Color glow, Color trim)
    {
        b.At(At(0, 0, 0), body).RoundedBox(new Vector3(1.0f, 1.25f, 0.6f), 0.12f);
        b.At(At(0, 1.2f, 0), body).Cylinder(0.5f, 0.3f, 16);
        b.At(At(0, 0.65f, 0.31f), glow).RoundedBox(new Vector3(0.7f, 0.55f, 0.04f), 0.1f);
        b.At(At(0, 1.2f, 0.08f), glow).Cylinder(0.4f, 0.26f, 16);
        for (int i = 0; i < 3; i++) b.At(At(-0.3f + i * 0.3f, 0.12f, 0.31f), trim).RoundedBox(new Vector3(0.2f, 0.35f, 0.04f), 0.04f);
        b.At(At(-0.45f, 0.05f, 0.31f), trim).Box(new Vector3(0.06f, 1.35f, 0.05f));
        b.At(At(0.45f, 0.05f, 0.31f), trim).Box(new Vector3(0.06f, 1.35f, 0.05f));
    }

    private static void Checker(MeshBuilder b, int nx, int nz, float tile, Color a, Color c, Color? lights)
    {
        // The tiles are centred on the origin: with 4 tiles of 0.6 the centres run from -0.9 to
        // 0.9.
        for (int x = 0; x < nx; x++)
            for (int z = 0; z < nz; z++)
                b.At(At(-nx * tile / 2f + tile / 2f + x * tile, 0.005f, -nz * tile / 2f + tile / 2f + z * tile), (x + z) % 2 == 0 ? a : c).Box(new Vector3(tile, 0.02f, tile));
        // Without a lights colour the floor ends here as a plain chequerboard.
        if (lights is not Color l) return;
        // One more light than there are tiles, so the corners get one as well: five for four
        // tiles, along the two edges that run in x. On the second edge every other light is teal.
        for (int i = 0; i < nx + 1; i++)
        {
            b.At(At(-nx * tile / 2f + i * tile, 0.02f, -nz * tile / 2f), l).Sphere(0.05f, 3, 6);
            b.At(At(-nx * tile / 2f + i * tile, 0.02f, nz * tile / 2f), i % 2 == 0 ? Teal : l).Sphere(0.05f, 3, 6);
        }
    }

    private static void Shelf(MeshBuilder b, Color wood, bool records, bool pictures)
    {
        b.At(At(0, 0, 0), wood).Box(new Vector3(1.2f, 1.3f, 0.1f));
        for (int i = 0; i < 3; i++) b.At(At(0, 0.05f + i * 0.42f, 0.15f), wood).Box(new Vector3(1.2f, 0.05f, 0.35f));
        b.At(At(-0.58f, 0, 0.15f), wood).Box(new Vector3(0.05f, 1.3f, 0.35f));
        b.At(At(0.58f, 0, 0.15f), wood).Box(new Vector3(0.05f, 1.3f, 0.35f));
        // An empty shelf stops here, so the pictures flag has an effect only when records is set
        // as well.
        if (!records) return;
        Color[] sleeves = [Cherry, Teal, Mustard, Ink, Pink, Sky];
        // Fills the two lower boards with nine records each. The colour index moves on by two in
        // the second row, so the same colours do not stand above each other, and records 3 and 7
        // lean by 12 degrees.
        for (int row = 0; row < 2; row++)
            for (int i = 0; i < 9; i++)
                b.At(At(-0.48f + i * 0.12f, 0.1f + row * 0.42f, 0.15f, 0, 0, i % 4 == 3 ? 12 : 0), sleeves[(i + row * 2) % sleeves.Length]).Box(new Vector3(0.06f, 0.32f, 0.3f));
        if (pictures) b.At(At(0, 0.9f, 0.15f), Chrome).Cylinder(0.15f, 0.02f, 14);
    }

    /// <summary>
    /// Draws one door at the given offset, so a caller places two side by side in one mesh.
    /// </summary>
    private static void RestroomDoor(MeshBuilder b, float x, Color colour)
    {
        b.At(At(x, 0, 0), WoodDark).RoundedBox(new Vector3(0.95f, 2.05f, 0.06f), 0.03f);
        b.At(At(x, 0.05f, 0.03f), colour).RoundedBox(new Vector3(0.82f, 1.95f, 0.06f), 0.04f);
        b.At(At(x + 0.3f, 0.95f, 0.08f), Chrome).Sphere(0.04f, 3, 6);
    }

    /// <summary>
    /// A dusty bowl marks the run-down sink: it gets a grey pedestal and tips by 4 degrees. Other
    /// bowls stand level on chrome.
    /// </summary>
    private static void Sink(MeshBuilder b, Color bowl, bool mirror)
    {
        b.At(At(0, 0, 0.1f), bowl == Dust ? Grey : Chrome).Cylinder(0.07f, 0.75f, 8);
        b.At(At(0, 0.7f, 0.15f, 0, bowl == Dust ? 4 : 0), bowl).RoundedBox(new Vector3(0.75f, 0.18f, 0.45f), 0.08f);
        b.At(At(0, 0.88f, 0.0f), Chrome).Cylinder(0.025f, 0.18f, 6);
        if (!mirror) return;
        b.At(At(0, 1.15f, -0.02f), Mustard).RoundedBox(new Vector3(0.75f, 0.85f, 0.05f), 0.12f);
        b.At(At(0, 1.2f, 0.01f), Glass).RoundedBox(new Vector3(0.63f, 0.73f, 0.03f), 0.1f);
    }

    private static void Picnic(MeshBuilder b)
    {
        b.At(At(0, 0.7f, 0), Wood).RoundedBox(new Vector3(1.6f, 0.07f, 0.8f), 0.03f);
        // The sign places two pairs at once: benches at z = -0.7 and 0.7, and leg boards at x =
        // -0.6 and 0.6.
        foreach (float s in new[] { -1f, 1f })
        {
            b.At(At(0, 0.4f, s * 0.7f), Plank).RoundedBox(new Vector3(1.6f, 0.06f, 0.3f), 0.03f);
            b.At(At(s * 0.6f, 0, 0, 0, 0, 0), WoodDark).Box(new Vector3(0.08f, 0.7f, 1.5f));
        }
    }

    /// <summary>
    /// Made to stand in a picnic table at the same place: the pole starts at 0.75, within the table
    /// top that spans 0.7 to 0.77, and ends at 2.25 inside the canopy.
    /// </summary>
    private static void Umbrella(MeshBuilder b, Color colour)
    {
        b.At(At(0, 0.75f, 0), Chrome).Cylinder(0.03f, 1.5f, 6);
        b.At(At(0, 2.0f, 0), colour).Cone(1.15f, 0.45f, 8);
        b.At(At(0, 1.98f, 0), Cream).Cylinder(1.16f, 0.06f, 8);
    }

    private static void Lights(MeshBuilder b, bool bulbsOn, bool coloured)
    {
        // The posts are listed in order around the terrace, so joining each to the next makes a
        // closed loop and no diagonal.
        Vector3[] posts = [new(-4.3f, 0, 6.3f), new(4.3f, 0, 6.3f), new(4.3f, 0, 10.9f), new(-4.3f, 0, 10.9f)];
        foreach (var p in posts) b.At(At(p.X, 0, p.Z), WoodDark).Cylinder(0.06f, 2.6f, 6);
        Color[] bulbs = coloured ? [Cherry, Mustard, Teal, Pink, Glow] : [Glow];
        // Runs on from one side to the next, so the colours do not restart at a corner. After the
        // first 12 bulbs, k % 5 is 2 and the second side begins with teal.
        int k = 0;
        for (int s = 0; s < 4; s++)
        {
            var a = posts[s] + new Vector3(0, 2.55f, 0);
            // The remainder joins the last post back to the first.
            var c = posts[(s + 1) % 4] + new Vector3(0, 2.55f, 0);
            const int n = 12;
            for (int i = 0; i < n; i++)
            {
                // Half a step in from either end: t runs from about 0.04 to 0.96, which keeps
                // bulbs off the posts.
                float t = (i + 0.5f) / n;
                // The wire sags along a half sine wave: nothing at the posts and 0.35 in the
                // middle, where it hangs at 2.55 - 0.35 = 2.2.
                var p = Vector3.Lerp(a, c, t) - new Vector3(0, MathF.Sin(t * MathF.PI) * 0.35f, 0);
                b.At(At(p.X, p.Y - 0.02f, p.Z), Ink).Box(new Vector3(0.03f, 0.03f, 0.03f));
                if (!bulbsOn) continue;
                if (!coloured) b.At(At(p.X, p.Y - 0.08f, p.Z), Glow).Sphere(0.06f, 3, 6);
                else if (coloured) b.At(At(p.X, p.Y - 0.09f, p.Z), bulbs[(k++) % bulbs.Length]).Sphere(0.075f, 3, 6);
            }
        }
    }

    private static void Planters(MeshBuilder b, Color leaf, Color leafDark)
    {
        for (int i = 0; i < 4; i++)
        {
            // The boxes stand 2.1 apart in the diner's own coordinates; the flowers of the last
            // level repeat this formula.
            float x = -3.6f + i * 2.1f;
            b.At(At(x, 0, 10.8f), Cherry == leaf ? Cherry : Wood).RoundedBox(new Vector3(1.1f, 0.45f, 0.45f), 0.06f);
            b.At(At(x, 0.42f, 10.8f), Choc).Box(new Vector3(1.0f, 0.05f, 0.38f));
            // Three clumps per box, the middle one in the darker colour. Dead plants are
            // recognised by their colour and tipped by 25 degrees.
            for (int j = 0; j < 3; j++)
                b.At(At(x - 0.32f + j * 0.32f, 0.5f, 10.8f, 0, leaf == Dead ? 25 : 0), j % 2 == 0 ? leaf : leafDark).Sphere(0.2f, 3, 7);
        }
    }

    private static void Sign(MeshBuilder b, Color board, Color letters, bool neon)
    {
        b.At(At(-0.9f, 0, 0), Steel).Cylinder(0.07f, 2.4f, 8);
        b.At(At(0.9f, 0, 0), Steel).Cylinder(0.07f, 2.4f, 8);
        // Without neon the board and its cream face hang crooked by 4 degrees; both need the same
        // tilt or they would come apart.
        b.At(At(0, 2.3f, 0, 0, 0, neon ? 0 : -4), board).RoundedBox(new Vector3(2.6f, 1.2f, 0.18f), 0.12f);
        b.At(At(0, 2.42f, 0.1f, 0, 0, neon ? 0 : -4), Cream).RoundedBox(new Vector3(2.3f, 0.95f, 0.04f), 0.1f);
        // "SHORT ORDER" as two bars of block letters.
        for (int i = 0; i < 5; i++) b.At(At(-0.8f + i * 0.4f, 3.0f, 0.14f), letters).RoundedBox(new Vector3(0.28f, 0.26f, 0.04f), 0.05f);
        // The lower row of blocks turns cherry with neon, and a bar is added below it; otherwise
        // both rows share one colour.
        for (int i = 0; i < 5; i++) b.At(At(-0.8f + i * 0.4f, 2.6f, 0.14f), neon ? Cherry : letters).RoundedBox(new Vector3(0.28f, 0.26f, 0.04f), 0.05f);
        if (neon) b.At(At(0, 2.33f, 0.14f), letters).RoundedBox(new Vector3(2.2f, 0.06f, 0.04f), 0.03f);
    }

    // ---------------------------------------------------------------- covers, anchors, spots, figures

    /// <summary>The sheets over each covered area: a centre and size per heap of covered furniture.</summary>
    private static readonly Dictionary<string, (Vector3 centre, Vector3 size)[]> AreaSheets = new()
    {
        ["Booths"] = [(new Vector3(-3.35f, 0, 0), new Vector3(2.3f, 1.35f, 6.9f))],
        ["Tables"] = [(new Vector3(0.1f, 0, -1.6f), new Vector3(2.4f, 0.95f, 1.5f)), (new Vector3(0.4f, 0, 1.1f), new Vector3(2.4f, 0.95f, 1.6f)),
            (new Vector3(1.2f, 0, 3.7f), new Vector3(2.4f, 0.95f, 1.6f))],
        ["Jukebox"] = [(new Vector3(3.85f, 0, -2.7f), new Vector3(1.3f, 1.75f, 0.9f)), (new Vector3(3.2f, 0, -0.2f), new Vector3(2.4f, 0.35f, 2.6f)),
            (new Vector3(4.1f, 0, 1.4f), new Vector3(1.4f, 1.45f, 0.7f))],
        ["Restrooms"] = [(new Vector3(-4.05f, 0, 4.9f), new Vector3(0.6f, 2.2f, 2.4f)), (new Vector3(-2.2f, 0, 4.0f), new Vector3(1.1f, 1.0f, 0.7f))],
        ["Terrace"] = [(new Vector3(0, 0, 8.4f), new Vector3(8.6f, 0.65f, 4.2f))],
    };

    /// <summary>
    /// Used in turn, so neighbouring sheets of one area differ slightly in shade.
    /// </summary>
    private static readonly Color[] SheetTints = [Color.Hex("#EEDDC0"), Color.Hex("#E8D5B5"), Color.Hex("#F1E2C8")];

    /// <summary>
    /// Builds the cover of one area: for each heap a sheet, and on tall ones crossed planks and a
    /// shadow. The renderers are collected and handed to an AreaConcealer, so a part left out of
    /// the list would not take part in the reveal. The area must have an entry in AreaSheets.
    /// </summary>
    private static AreaConcealer Concealer(DinerKit kit, Transform parent, string area)
    {
        var go = Obj(parent, "Concealer" + area, Vector3.Zero);
        var parts = new List<MeshRenderer>();
        var sheets = AreaSheets[area];
        for (int k = 0; k < sheets.Length; k++)
        {
            var (centre, size) = sheets[k];
            var tint = SheetTints[k % SheetTints.Length];
            // The area and heap number are part of the mesh key, because size, tint and lumps
            // differ from sheet to sheet.
            parts.Add(Draw(go.Transform, "DustSheet" + area + k, kit.Mesh("Sheet" + area + k, b =>
            {
                // The corner radius is capped by the height. A sheet 0.35 high gets 0.14, less
                // than half its height; one 1.35 high gets the full 0.3.
                b.At(At(0, 0, 0), tint).RoundedBox(size, MathF.Min(0.3f, size.Y / 2.5f), 4);
                // Lumps where the furniture pushes the sheet up, and a hem that drapes on the floor.
                int n = Math.Max(1, (int)(size.X * size.Z / 3f));
                // There is one lump per 3 square units and at least one. The booths' sheet has 2.3
                // × 6.9 = 15.87, which makes five; a table's sheet of 2.4 × 1.5 gets one.
                for (int i = 0; i < n; i++)
                {
                    // Spreads the lumps without a random generator, so a cover keeps its shape
                    // between runs. Both values lie between -0.45 and 0.45: for i = 1 and k = 0
                    // they are 0.25 and -0.15. The factor 0.6 below then keeps the lumps' centres
                    // away from the edges.
                    float fx = ((i * 37 + k * 11) % 10) / 10f - 0.45f, fz = ((i * 53 + k * 7) % 10) / 10f - 0.45f;
                    b.At(DinerKit.Scaled(1.3f, 0.55f, 1.1f, fx * size.X * 0.6f, size.Y - 0.15f, fz * size.Z * 0.6f), Color.Hex("#E6D2B0")).Sphere(0.45f, 5, 10);
                }
                // The hem reaches 0.1 past the sheet on each side.
                b.At(At(0, 0, 0), Color.Hex("#D9C4A2")).RoundedBox(new Vector3(size.X + 0.2f, 0.08f, size.Z + 0.2f), 0.04f);
            }), centre));
            // A low sheet, such as the one 0.35 high over the dance floor, gets neither planks nor
            // a shadow.
            if (size.Y < 0.5f) continue;
            parts.Add(Draw(go.Transform, "Planks" + area + k, kit.Mesh("Planks" + area + k, b =>
            {
                // The planks cover 85 percent of the diagonal but no more than 3.2. For 2.4 by 1.5
                // the diagonal is 2.83 and the plank 2.41; the long booths' sheet reaches the
                // limit.
                float len = MathF.Min(3.2f, MathF.Sqrt(size.X * size.X + size.Z * size.Z) * 0.85f);
                // The angle of the sheet's diagonal, turned from radians into the degrees that At
                // takes: about 32 for 2.4 by 1.5. Using it with both signs lays the planks as a
                // cross, and the second lies slightly higher than the first.
                float angle = MathF.Atan2(size.Z, size.X) / MathUtil.Deg2Rad;
                b.At(At(0, size.Y + 0.03f, 0, angle), Plank).RoundedBox(new Vector3(len, 0.09f, 0.28f), 0.03f);
                b.At(At(0, size.Y + 0.1f, 0, -angle), WoodDark).RoundedBox(new Vector3(len, 0.09f, 0.28f), 0.03f);
                b.At(At(0, size.Y + 0.18f, 0), Ink).Cylinder(0.05f, 0.04f, 6);
            }), centre));
            // The shadow joins the list as well, so it is handed over for the reveal together with
            // the sheet it belongs to.
            parts.Add(kit.Shadow(go.Transform, new Vector2(size.X + 0.9f, size.Z + 0.9f), centre));
        }
        var c = go.AddComponent<AreaConcealer>();
        c.concealerMeshes = parts.ToArray();
        return c;
    }

    /// <summary>
    /// Names places on the floor for the stories to refer to. The positions are typed in and not
    /// read from the pieces, so moving a piece means moving its anchor here, and renaming one
    /// affects whatever looks it up by name.
    /// </summary>
    private static void Anchors(DinerManager manager, Transform parent)
    {
        (string name, float x, float z)[] all =
        [
            ("AnchorFrontDoor", 3.5f, -7.2f), ("AnchorGrill", -3.2f, -6.8f), ("AnchorCounter", -0.6f, -5.6f),
            ("AnchorStoolEnd", 1.5f, -4.5f), ("AnchorCoffee", 2.3f, -7.0f), ("AnchorMenuBoard", -1.2f, -7.6f),
            ("AnchorPieCase", 1.6f, -5.6f), ("AnchorRegister", -3.1f, -5.6f), ("AnchorKitchenPass", 0.2f, -7.1f),
            ("AnchorFryer", -1.85f, -7.0f), ("AnchorWindows", -4.0f, 0f),
            ("AnchorBoothFront", -3.35f, 2.2f), ("AnchorBoothMiddle", -3.35f, 0f), ("AnchorBoothLast", -3.35f, -2.2f),
            ("AnchorBoothLamps", -3.0f, 0.5f),
            ("AnchorTableFront", 1.2f, 3.7f), ("AnchorTableMiddle", 0.4f, 1.1f), ("AnchorTableBack", 0.1f, -1.6f),
            ("AnchorFloor", 0.5f, 0.5f),
            ("AnchorJukebox", 3.85f, -2.7f), ("AnchorDanceFloor", 3.1f, -0.6f), ("AnchorRecordShelf", 4.1f, 1.4f),
            ("AnchorJukeboxCorner", 3.5f, -1.5f),
            ("AnchorRestroomDoors", -4.0f, 4.9f), ("AnchorSink", -2.2f, 4.0f), ("AnchorMirror", -2.2f, 3.9f),
            ("AnchorCorridor", -3.0f, 5.2f), ("AnchorHealthCheck", 0f, -2.5f), ("AnchorBackDoor", 4.0f, -7.5f),
            ("AnchorTerraceGate", 0.5f, 6.2f), ("AnchorTerraceTables", 0.4f, 9.0f), ("AnchorUmbrellas", -2.6f, 8.0f),
            ("AnchorStringLights", 4.3f, 6.3f), ("AnchorPlanters", 0f, 10.8f), ("AnchorFestivalBanner", 0f, 7.0f),
            ("AnchorStage", 2.4f, 7.4f), ("AnchorRoadSign", 3.7f, 11f), ("AnchorNeonSign", 3.7f, 10.4f),
            ("AnchorTerraceBench", -3.5f, 10f), ("AnchorParking", 0f, 13.5f),
        ];
        // Each anchor is an empty object at height 0, and its name is the one it is found by.
        foreach (var (name, x, z) in all) manager.AddAnchor(Obj(parent, name, new Vector3(x, 0, z)).Transform);
    }

    private static void Spots(Transform parent, Dictionary<string, List<GameObject>> byArea)
    {
        (string name, string area, float x, float y, float z, IdleMotion motion)[] all =
        [
            ("SpotStool1", "Counter", -2.7f, 0.72f, -4.5f, IdleMotion.Sip), ("SpotStool2", "Counter", -1.3f, 0.72f, -4.5f, IdleMotion.Bob),
            ("SpotStool3", "Counter", 0.1f, 0.72f, -4.5f, IdleMotion.PageTurn), ("SpotStool4", "Counter", 1.5f, 0.72f, -4.5f, IdleMotion.Sip),
            ("SpotCounterEnd", "Counter", 3.0f, 0f, -5.2f, IdleMotion.Sway),
            ("SpotBooth1A", "Booths", -3.6f, 0.5f, -2.85f, IdleMotion.Sip), ("SpotBooth1B", "Booths", -3.1f, 0.5f, -1.5f, IdleMotion.Bob),
            ("SpotBooth2A", "Booths", -3.6f, 0.5f, -0.65f, IdleMotion.PageTurn), ("SpotBooth2B", "Booths", -3.1f, 0.5f, 0.7f, IdleMotion.Sip),
            ("SpotBooth3A", "Booths", -3.6f, 0.5f, 1.55f, IdleMotion.Bob), ("SpotBooth3B", "Booths", -3.1f, 0.5f, 2.9f, IdleMotion.PageTurn),
            ("SpotTable1", "Tables", 1.05f, 0.5f, -1.6f, IdleMotion.Sip), ("SpotTable2", "Tables", 1.3f, 0.5f, 1.35f, IdleMotion.Bob),
            ("SpotTable3", "Tables", 2.1f, 0.5f, 3.95f, IdleMotion.PageTurn),
            ("SpotJukebox", "Jukebox", 3.3f, 0f, -2.2f, IdleMotion.Sway), ("SpotDance", "Jukebox", 2.9f, 0f, -0.3f, IdleMotion.Sway),
            ("SpotRestroom", "Restrooms", -2.6f, 0f, 5.3f, IdleMotion.Bob),
            ("SpotTerrace1", "Terrace", -2.6f, 0.45f, 8.75f, IdleMotion.Sip), ("SpotTerrace2", "Terrace", 0.4f, 0.45f, 9.75f, IdleMotion.PageTurn),
            ("SpotTerrace3", "Terrace", 2.4f, 0.45f, 8.15f, IdleMotion.Bob),
        ];
        // The height tells how a customer sits: 0.72 on a stool, 0.5 in a booth or at a table,
        // 0.45 on a terrace bench and 0 for standing.
        foreach (var (name, area, x, y, z, motion) in all)
        {
            var go = Obj(parent, name, new Vector3(x, y, z));
            // The component is added while the object is still active and before covered spots are
            // switched off below.
            var node = go.AddComponent<NPCNode>();
            node.interactionAnimation = motion;
            // Counter spots are in use from the start. They also must not reach the last line,
            // because "Counter" is no area and has no list in the dictionary.
            if (area == "Counter") continue;
            go.SetActive(false);
            // Kept for Build, whose reveal listener switches these on once the area's cover is
            // gone.
            byArea[area].Add(go);
        }
    }

    /// <summary>
    /// There is one customer template per face, so adding a picture name here adds a customer.
    /// </summary>
    private static readonly string[] Faces =
    [
        "woman-red-hair-light", "man-beard-medium", "person-curly-hair-medium-light", "woman-curly-hair-dark",
        "man-white-hair-default", "person-blonde-hair-light", "woman-medium", "man-bald-dark",
        "person-red-hair-medium-dark", "woman-white-hair-medium-light", "man-curly-hair-dark", "person-white-hair-medium",
    ];

    /// <summary>
    /// Makes templates and not figures: the delegate builds a new customer under the given parent
    /// when it is called.
    /// </summary>
    private static Template[] Figures()
    {
        var list = new Template[Faces.Length];
        for (int i = 0; i < Faces.Length; i++)
        {
            // Face and prop are locals of the loop body, so each delegate keeps its own pair.
            // Using i inside the delegate would read the loop's final value, 12, and index past
            // the array.
            string face = Faces[i];
            // The three props take turns, so each goes to four of the twelve faces.
            string prop = (i % 3) switch { 0 => "hot-beverage", 1 => "newspaper", _ => "pie" };
            list[i] = new Template("Customer" + i, parent =>
            {
                var root = Obj(parent, "Customer", Vector3.Zero);
                var npc = root.AddComponent<CustomerNPC>();
                // Face and carried item hang under this one object, which is also what the
                // customer animates, so they move together while the root stays on its spot.
                var body = Obj(root.Transform, "Figure", Vector3.Zero).Transform;
                Picture(body, "Face", face, 0.95f, new Vector3(0, 0.05f, 0));
                npc.npcAnimation = body;
                // Held to one side, and 0.3 in front of the face so that it is not hidden behind
                // it.
                var item = Picture(body, "Carrying", prop, 0.32f, new Vector3(0.28f, 0.25f, 0.3f));
                npc.foodRenderer = item;
                return root;
            });
        }
        return list;
    }
}
