using System.Numerics;
using Fusewick.Engine;
using Fusewick.Engine.Canvas;
using Tandrel;
using EngineCanvas = Fusewick.Engine.Canvas.Canvas;

namespace Fusewick.Game.Tests.TouchInput;

/// <summary>A touch world with an event system and one canvas at scale 1: canvas units are screen pixels.</summary>
sealed class TouchUi : IDisposable
{
    public readonly TouchWorld World = new();
    public readonly EngineCanvas Canvas;
    public readonly CanvasInput Input;

    public TouchUi()
    {
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var go = new GameObject("Canvas");
        Canvas = go.AddComponent<EngineCanvas>();
        go.AddComponent<GraphicRaycaster>();
        Input = CanvasInput.Current;
    }

    public HeadlessHost Host => World.Host;

    /// <summary>An inactive object with an image over a screen rectangle; add the control, set it up, activate it.</summary>
    public GameObject Box(string name, Rect r, Transform? parent = null)
    {
        var go = new GameObject(name, parent ?? Canvas.Transform);
        go.SetActive(false);
        var rect = RectTransform.On(go);
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = r.Position + r.Size / 2;
        rect.SizeDelta = r.Size;
        go.AddComponent<Image>();
        return go;
    }

    /// <summary>A stick whose background covers the rectangle, with a small handle in it.</summary>
    public T Stick<T>(Rect r, Action<T>? setUp = null) where T : Behaviour, new()
    {
        var go = Box(typeof(T).Name, r);
        var handle = new GameObject("Handle", go.Transform);
        RectTransform.On(handle).SizeDelta = new Vector2(40, 40);
        handle.AddComponent<Image>().RaycastTarget = false;
        var stick = go.AddComponent<T>();
        switch (stick)
        {
            case StickControl s:
                s.Background = RectTransform.On(go);
                s.Handle = RectTransform.On(handle);
                break;
        }
        setUp?.Invoke(stick);
        go.SetActive(true);
        return stick;
    }

    public void Touch(int id, float x, float y, bool down = true)
    {
        Input.SetTouch(id, new Vector2(x, y), down);
        Host.RunFrame();
    }

    public void Lift(int id)
    {
        Input.Remove(id);
        Host.RunFrame();
    }

    public void Dispose() => World.Dispose();
}
