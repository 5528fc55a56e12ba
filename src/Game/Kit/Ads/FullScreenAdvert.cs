using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.UI;

namespace Game.Kit.Ads;

/// <summary>
/// The full-screen advert on the screen: above every canvas of the game, it stops game time and frees the cursor
/// while it is up, counts down in real time, then lets the player close it with its button or Escape and puts the
/// time scale and the cursor back as it found them (also when a scene load takes it down first). A click on the
/// picture opens the advert's web address, when it has one, through the engine's checked opener.
/// </summary>
internal sealed class FullScreenAdvert : Component
{
    /// <summary>Real seconds before the advert can be closed.</summary>
    public const float CloseAfterSeconds = 3f;

    /// <summary>Above the game's canvases (its loading overlay sorts at 100) and above the banner.</summary>
    public const int SortOrder = 1001;

    private static readonly string[] CountdownTexts = ["", "Close in 1", "Close in 2", "Close in 3"];

    private AdvertService _service = null!;
    private InputSystem _input = null!;
    private UiText _countdown = null!;
    private SceneObject _closeButton = null!;
    private float _remaining;
    private int _shownSeconds;
    private float _foundTimeScale;
    private bool _foundCursorVisible;
    private CursorLock _foundCursorLock;
    private bool _closed;

    /// <summary>The advert on screen.</summary>
    public Advert Advert { get; private set; } = null!;

    /// <summary>True once the countdown is over and the close button shows.</summary>
    public bool CanClose => _remaining <= 0f;

    /// <summary>The close button, for the pointer.</summary>
    public UiButton CloseButton => _closeButton.GetComponent<UiButton>()!;

    /// <summary>Builds the advert's screen in the active scene and puts it up.</summary>
    public static FullScreenAdvert Open(AdvertService service, Advert advert, bool testMode)
    {
        World world = service.Host.World;
        world.BeginBuild();
        SceneObject root = world.CreateObject("Full-Screen Advert");
        root.AddComponent<UiCanvas>().SortOrder = SortOrder;
        root.AddComponent<UiEventSystem>();
        var screen = root.AddComponent<FullScreenAdvert>();
        screen._service = service;
        screen._input = service.Host.GetSystem<InputSystem>();
        screen.Advert = advert;
        screen._remaining = CloseAfterSeconds;
        screen.Build(world, root, advert, testMode);
        world.EndBuild();
        return screen;
    }

    /// <summary>Takes the advert down and gives back the time scale and the cursor; nothing once it is down.</summary>
    public void Close()
    {
        if (_closed)
        {
            return;
        }
        GiveBack();
        Object.Destroy();
    }

    protected override void OnCreate()
    {
        _foundTimeScale = Time.TimeScale;
        _foundCursorVisible = _input.CursorVisible;
        _foundCursorLock = _input.CursorLock;
        Time.TimeScale = 0f;
        FreeCursor();
    }

    protected override void OnFrame()
    {
        if (_closed)
        {
            return;
        }
        // The game beneath may lock the cursor in its own frame hooks; the player needs it for the close button.
        FreeCursor();
        if (_remaining > 0f)
        {
            _remaining -= Time.UnscaledDelta;
            int seconds = Math.Clamp((int)MathF.Ceiling(_remaining), 0, CountdownTexts.Length - 1);
            if (seconds != _shownSeconds)
            {
                _shownSeconds = seconds;
                _countdown.Text = CountdownTexts[seconds];
            }
            if (_remaining <= 0f)
            {
                _countdown.Object.SetActive(false);
                _closeButton.SetActive(true);
            }
            return;
        }
        if (_input.WentDown(Key.Escape))
        {
            Close();
        }
    }

    protected override void OnDestroy()
    {
        if (!_closed)
        {
            GiveBack();
        }
    }

    private void GiveBack()
    {
        _closed = true;
        Time.TimeScale = _foundTimeScale;
        _input.CursorVisible = _foundCursorVisible;
        _input.CursorLock = _foundCursorLock;
        _service.FullScreenClosed(this);
    }

    private void FreeCursor()
    {
        _input.CursorVisible = true;
        _input.CursorLock = CursorLock.None;
    }

    private void Build(World world, SceneObject root, Advert advert, bool testMode)
    {
        var centre = new Vector2(0.5f, 0.5f);
        var topLeft = Vector2.Zero;
        var topRight = new Vector2(1f, 0f);
        // The backdrop takes every click, so nothing of the game's own UI beneath reacts.
        AdvertUi.Image(AdvertUi.Fill(world, "Backdrop", root), new Vector4(0.02f, 0.03f, 0.05f, 0.94f));
        SceneObject card = AdvertUi.Node(world, "Card", root, new Vector2(880f, 600f), Vector2.Zero, centre, centre);
        AdvertUi.Image(card, new Vector4(0.078f, 0.11f, 0.157f, 1f));
        SceneObject picture = AdvertUi.Node(world, "Picture", card, new Vector2(800f, 400f), new Vector2(0f, 56f),
            new Vector2(0.5f, 0f), new Vector2(0.5f, 0f));
        AdvertUi.Image(picture, Vector4.One, advert.Picture);
        if (advert.Url is { } url)
        {
            AdvertUi.Button(picture, () => Host.App.OpenUrl(url));
        }
        AdvertUi.Text(AdvertUi.Node(world, "Title", card, new Vector2(820f, 44f), new Vector2(0f, 464f),
            new Vector2(0.5f, 0f), new Vector2(0.5f, 0f)), advert.Title, 34f, AdvertUi.Gold, TextAlignment.Centre, wrap: false);
        AdvertUi.Text(AdvertUi.Node(world, "Text", card, new Vector2(820f, 76f), new Vector2(0f, 512f),
            new Vector2(0.5f, 0f), new Vector2(0.5f, 0f)), advert.Text, 20f, AdvertUi.Pale, TextAlignment.Top);
        if (testMode)
        {
            AdvertUi.TestMark(world, card, new Vector2(84f, 32f), new Vector2(16f, 12f), topLeft, 20f);
        }
        _countdown = AdvertUi.Text(AdvertUi.Node(world, "Countdown", card, new Vector2(200f, 32f), new Vector2(-16f, 12f),
            topRight, topRight), CountdownTexts[^1], 20f, AdvertUi.Pale, TextAlignment.Right, wrap: false);
        _shownSeconds = CountdownTexts.Length - 1;
        _closeButton = AdvertUi.Node(world, "Close", card, new Vector2(40f, 40f), new Vector2(-10f, 8f), topRight, topRight);
        AdvertUi.Image(_closeButton, new Vector4(0.18f, 0.227f, 0.298f, 1f));
        AdvertUi.Button(_closeButton, Close);
        AdvertUi.Text(AdvertUi.Fill(world, "Text", _closeButton), "X", 24f, Vector4.One, TextAlignment.Centre, wrap: false);
        _closeButton.SetActive(false);
    }
}
