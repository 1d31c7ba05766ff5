using System.Numerics;
using GameDatabase;
using Tumbletrail.Engine;

namespace Tumbletrail.Game.Content;

/// <summary>
/// A look at every template: all kinds in kind order on a lit floor, one per labelled tile, under a camera tilted
/// like the game's, so the models can be judged by eye.
/// </summary>
public static class GalleryScene
{
    public const string NAME = "Gallery";
    public const int COLUMNS = 10;
    public const float CELL_X = 0.9f, CELL_Z = 0.82f;

    public static void Register()
    {
        if (!SceneManager.IsRegistered(NAME)) SceneManager.Register(NAME, Build);
    }

    public static int Rows => (Enum.GetValues<OBJ_TYPE>().Length + COLUMNS - 1) / COLUMNS;

    /// <summary>The centre of the tile of the i-th kind; the first row is the one farthest from the camera.</summary>
    public static Vector3 CellCenter(int i) =>
        new((i % COLUMNS - (COLUMNS - 1) / 2f) * CELL_X, 0f, ((Rows - 1) / 2f - i / COLUMNS) * CELL_Z);

    public static void Build()
    {
        float width = COLUMNS * CELL_X, depth = Rows * CELL_Z;

        GameObject camGo = Kit.Node(null, "Main Camera");
        camGo.Tag = "MainCamera";
        Camera cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = 38f;
        cam.BackgroundColor = Kit.Rgb(0xBFDDEB);
        var target = new Vector3(0f, 0f, -0.25f);
        const float pitch = 55f;
        float distance = depth * 1.62f;
        camGo.Transform.Position = target + new Vector3(0f, MathF.Sin(pitch * MathF.PI / 180f), -MathF.Cos(pitch * MathF.PI / 180f)) * distance;
        camGo.Transform.LookAt(target);

        Light("Sun", new Vector3(50f, 30f, 0f), Kit.Rgb(0xFFF4E0), 0.8f);
        Light("Fill", new Vector3(30f, -150f, 0f), Kit.Rgb(0xC8DAFF), 0.35f);

        GameObject floor = Kit.Node(null, "Floor", Layers.FLOOR);
        floor.Tag = "Player";
        Kit.Box(floor, new Vector3(0f, -0.5f, 0f), new Vector3(width + 4f, 1f, depth + 4f));
        Kit.Part(floor.Transform, Mesh.Plane, Palette.Hex(0xE9E2CF), Vector3.Zero, new Vector3((width + 4f) / 10f, 1f, (depth + 4f) / 10f));

        OBJ_TYPE[] kinds = Enum.GetValues<OBJ_TYPE>();
        for (int i = 0; i < kinds.Length; i++)
        {
            Vector3 c = CellCenter(i);
            bool odd = ((i % COLUMNS) + (i / COLUMNS)) % 2 == 1;
            Kit.Cube(floor.Transform, Palette.Hex(odd ? 0xDCD3BC : 0xF3EEE0), c + new Vector3(0f, 0.001f, 0f), new Vector3(CELL_X - 0.03f, 0.002f, CELL_Z - 0.03f));

            GameObject obj = ContentTemplates.template(kinds[i]).Instantiate();
            bool domino = DominoHelper.isDomino(kinds[i]);
            obj.Transform.Position = c + new Vector3(0f, domino ? DominoTemplates.HEIGHT / 2f : 0f, 0.05f);
            if (domino) obj.Transform.Rotation = Quat.Euler(0f, 25f, 0f);
            // Show the fires lit, as they look once the chain has reached them.
            obj.Transform.FindDeep("FIRE")?.GameObject.SetActive(true);
            if (domino)
            {
                // Beside the domino at its real size, a close-up 2.5 times as large lying flat, head away from the camera.
                GameObject big = ContentTemplates.template(kinds[i]).Instantiate();
                big.Transform.LocalScale = new Vector3(2.5f);
                big.Transform.Position = c + new Vector3(0.15f, DominoTemplates.THICKNESS * 1.25f, 0.04f);
                big.Transform.Rotation = Quat.Euler(90f, 0f, 0f);
                obj.Transform.Position += new Vector3(-0.25f, 0f, 0f);
            }

            GameObject label = Kit.Node(null, "Label " + kinds[i], 0, c + new Vector3(0f, 0.02f, -CELL_Z * 0.4f));
            TextMesh3D text = label.AddComponent<TextMesh3D>();
            text.Text = kinds[i].ToString();
            text.CharacterSize = 0.09f;
            text.Color = Kit.Rgb(0x2B2F3A);
        }
    }

    private static void Light(string name, Vector3 euler, Color color, float intensity)
    {
        GameObject go = Kit.Node(null, name);
        go.Transform.EulerAngles = euler;
        Light l = go.AddComponent<Light>();
        l.Color = color;
        l.Intensity = intensity;
    }
}
