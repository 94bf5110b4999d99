/*
 * Shows queued messages one at a time on a single reused card. Show adds a message and displays it
 * at once if the card is hidden; otherwise Update hides the card when its time is up and Next
 * brings in the following one. Create builds the canvas and card and must be used to get a working
 * toast, since it sets the private references. The canvas survives scene loads.
 */
using System.Numerics;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Rendering;
using Crashfield.Engine.Timing;
using Crashfield.Engine.UI;

namespace Crashfield.Game.Services;

/// <summary>The game's own pop-up for a notification when the desktop shows none: a card in the top-right corner for a few seconds.</summary>
public class NotificationToast : Behaviour
{
    public const int CanvasSortOrder = 950;

    /// <summary>Real seconds a toast stays up.</summary>
    public float ShowSeconds = 6f;

    private readonly Queue<(string Title, string Body)> _waiting = new();
    private GameObject? _card;
    private Text? _title;
    private Text? _body;
    /// <summary>
    /// Measured in unscaled time, so a toast still expires while game time is slowed or paused.
    /// </summary>
    private float _hideAt;

    /// <summary>Whether a toast is up, and what it says.</summary>
    public string? ShownTitle => _card is { ActiveSelf: true } ? _title?.Value : null;

    public static NotificationToast Create()
    {
        var canvas = UiFactory.CreateCanvas("NotificationToasts", CanvasSortOrder);
        DontDestroyOnLoad(canvas.GameObject);
        // Lives on the canvas, not on the card, so hiding the card does not deactivate the object
        // whose Update works through the queue.
        var toast = canvas.GameObject.AddComponent<NotificationToast>();
        var card = UiFactory.CreateImage(canvas, "Toast", new Color(0.08f, 0.08f, 0.1f, 0.92f));
        card.RaycastTarget = false;
        card.RectTransform.Place(new Vector2(1f, 0f), new Vector2(-16f, 76f), new Vector2(340f, 78f));
        var edge = UiFactory.CreateImage(card, "Edge", new Color(1f, 0.72f, 0.1f));
        edge.RaycastTarget = false;
        edge.RectTransform.Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(6f, 78f));
        toast._title = UiFactory.CreateText(card, "Title", string.Empty, 20f, TextAnchor.UpperLeft);
        toast._title.Bold = true;
        toast._title.RectTransform.Place(new Vector2(0f, 0f), new Vector2(18f, 10f), new Vector2(310f, 26f));
        toast._body = UiFactory.CreateText(card, "Body", string.Empty, 16f, TextAnchor.UpperLeft);
        toast._body.Color = new Color(0.85f, 0.85f, 0.9f);
        toast._body.RectTransform.Place(new Vector2(0f, 0f), new Vector2(18f, 40f), new Vector2(310f, 34f));
        toast._card = card.GameObject;
        card.GameObject.SetActive(false);
        return toast;
    }

    public void Show(string title, string body)
    {
        _waiting.Enqueue((title, body));
        // While a card is up the message just waits. Two calls at second 100 show the first until
        // about 106 and the second until about 112.
        if (_card is { ActiveSelf: false })
        {
            Next();
        }
    }

    protected override void Update()
    {
        if (_card is { ActiveSelf: true } && Time.UnscaledTime >= _hideAt)
        {
            _card.SetActive(false);
            Next();
        }
    }

    private void Next()
    {
        // The card is tested first, so a missing card does not use up a queued message. With an
        // empty queue the card stays hidden.
        if (_card is null || !_waiting.TryDequeue(out var next))
        {
            return;
        }

        _title!.Value = next.Title;
        _body!.Value = next.Body;
        _hideAt = Time.UnscaledTime + ShowSeconds;
        _card.SetActive(true);
    }
}
