using Pebblegrove.Rendering;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Rendering;
using Pebblegrove.Engine.UI;

namespace Pebblegrove.EndToEnd.Host;

/// <summary>
/// When the window may show the world from its held picture: a camera over two cubes, one behind an opaque
/// card in the middle of the screen, one out at the side where it can be seen.
/// </summary>
public sealed class WorldCacheTests
{
    private const int W = 1080;
    private const int H = 1920;
    private readonly Runtime _runtime = new(1);
    private readonly Camera _camera;
    private readonly Node _hidden;
    private readonly Node _seen;
    private readonly Image _card;
    private readonly UiDrawList _ui = new();
    private readonly SceneRenderer _scene = new();
    private readonly WorldCache _cache = new();

    public WorldCacheTests()
    {
        _runtime.Screen.Width = W;
        _runtime.Screen.Height = H;
        _runtime.RegisterScene("World", _ => { });
        var scene = _runtime.LoadScene("World");
        var eye = scene.CreateRoot("Camera");
        eye.Transform.Position = new Vector3(0f, 0f, -10f);
        _camera = eye.AddComponent<Camera>();
        _hidden = Cube(scene, "behind the card", Vector3.Zero);
        _seen = Cube(scene, "at the side", new Vector3(4f, 0f, 0f));

        var canvas = scene.CreateRoot("Canvas").AddComponent<Canvas>();
        var card = new Node("Card", canvas.Node);
        card.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600f, 600f));
        _card = card.AddComponent<Image>();
        _card.CornerRadius = 40f;
    }

    private static Node Cube(Scene scene, string name, Vector3 at)
    {
        var node = scene.CreateRoot(name);
        node.Transform.Position = at;
        var verts = new List<Vector3>();
        for (int c = 0; c < 8; c++) verts.Add(new Vector3((c & 1) - 0.5f, ((c >> 1) & 1) - 0.5f, ((c >> 2) & 1) - 0.5f) * 0.4f);
        node.AddComponent<MeshRenderer>().Mesh = new Mesh { Vertices = [.. verts] };
        return node;
    }

    private bool Still()
    {
        _ui.Build(_runtime);
        Assert.True(_scene.Collect(_runtime, _camera, W, H));
        return _cache.Compare(_scene, _camera, W, H, _ui, W, H);
    }

    private static void Nudge(Node node) => node.Transform.Position += new Vector3(0.05f, 0f, 0f);

    [Fact]
    public void A_world_is_held_only_while_what_can_be_seen_of_it_stays_as_it_was()
    {
        Assert.False(Still()); // nothing to compare the first frame with
        Assert.True(Still());
        _cache.MarkHeld();

        // a move behind the opaque card shows nothing new; one at the side does
        Nudge(_hidden);
        Assert.True(Still());
        Nudge(_seen);
        Assert.False(Still());
        Assert.False(_cache.IsHeld);

        // the card's camera moving is a new picture everywhere
        Assert.True(Still());
        _camera.Transform.Position += new Vector3(0f, 0.01f, 0f);
        Assert.False(Still());
    }

    [Fact]
    public void A_move_made_behind_the_card_shows_once_the_card_fades()
    {
        Still();
        Assert.True(Still());
        _cache.MarkHeld();
        Nudge(_hidden);
        Assert.True(Still());
        Assert.True(Still());

        // the cube stands still now, but the held picture has it where it was: a see-through card shows that
        _card.Color = new Color(1f, 1f, 1f, 0.9f);
        Assert.False(Still());
    }

    [Fact]
    public void A_mesh_that_appears_or_goes_at_the_side_is_seen()
    {
        Still();
        Assert.True(Still());
        _seen.SetActive(false);
        Assert.False(Still());
        Assert.True(Still());
        _seen.SetActive(true);
        Assert.False(Still());
    }
}
