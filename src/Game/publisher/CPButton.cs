using System.Numerics;
using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>
/// The cross-promotion element: plays a randomly chosen promoted game's clip while shown and in the foreground, and
/// opens that game's store page when tapped. Without a usable entry it removes itself.
/// </summary>
public sealed class CPButton : Behaviour
{
    public VideoPlayer? _vp;
    public CPVideoList? _videoList;
    private int _mediaIndex;
    private bool _removed;

    internal int mediaIndex => _mediaIndex;

    protected override void Awake()
    {
        _videoList ??= Resources.Load<CPVideoList>(CPVideoList.ASSET_NAME);
        _vp ??= GetComponent<VideoPlayer>();
        if (_videoList != null)
        {
            List<VideoAndUrl> list = _videoList.list;
            for (int i = list.Count - 1; i >= 0; i--)
            {
                VideoAndUrl entry = list[i];
                if (!string.IsNullOrEmpty(entry.url) && entry.videoClip != null) continue;
                Debug.LogWarning("Removing " + entry.name + " because it does not contain store url or video");
                list.RemoveAt(i);
            }
        }
        if (_videoList == null || _videoList.count == 0)
        {
            Debug.LogError("No CP video and url found!");
            remove();
            return;
        }
        if (_vp == null)
        {
            Debug.LogError($"cross-promotion element '{Name}' has no video player");
            remove();
            return;
        }
        if (GetComponentInChildren<Button>(true) is { } button) button.OnClick.AddListener(linkToStore);
        else Debug.LogWarning($"cross-promotion element '{Name}' has no button; tapping it opens nothing");
        Application.FocusChanged += OnApplicationFocus;
    }

    private void remove()
    {
        _removed = true;
        EngineObject.Destroy(GameObject);
    }

    protected override void OnEnable() => shuffleVideo();

    protected override void OnDisable() => stopPlayback();

    protected override void OnDestroy() => Application.FocusChanged -= OnApplicationFocus;

    private void OnApplicationFocus(bool focused)
    {
        if (_removed || !IsActiveAndEnabled) return;
        if (focused) shuffleVideo();
        else stopPlayback();
    }

    private void shuffleVideo()
    {
        if (_removed || _videoList == null || _videoList.count == 0 || _vp == null) return;
        // Its own draw, so the promotion never shifts the game's seeded random sequence.
        _mediaIndex = Random.Shared.Next(_videoList.count);
        _vp.Clip = _videoList[_mediaIndex].videoClip;
        _vp.Play();
    }

    private void stopPlayback() => _vp?.Stop();

    private void linkToStore()
    {
        if (_removed || _videoList == null || _mediaIndex >= _videoList.count) return;
        Application.OpenURL(_videoList[_mediaIndex].url);
    }

    /// <summary>
    /// The element as a screen carries it: the clip's picture with a tappable area over it, in the bottom-left
    /// corner of <paramref name="parent"/>.
    /// </summary>
    public static CPButton build(Transform parent, float size = 168f)
    {
        RectTransform rt = RectTransform.Create("CPButton", parent)
            .Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(28f, 28f), new Vector2(size, size));
        VideoPlayer vp = rt.GameObject.AddComponent<VideoPlayer>();
        vp.PlayOnAwake = false;
        vp.IsLooping = true;
        RawImage picture = rt.GameObject.AddComponent<RawImage>();
        picture.Video = vp;
        picture.RaycastTarget = false;
        RectTransform hit = RectTransform.Create("Button", rt).Stretch();
        hit.GameObject.AddComponent<Image>().Color = Color.White with { A = 0f };
        hit.GameObject.AddComponent<Button>();
        return rt.GameObject.AddComponent<CPButton>();
    }
}
