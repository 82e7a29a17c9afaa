using System.Globalization;
using System.Numerics;
using MergeLanes.Engine;
using MergeLanes.Engine.UI;

/// <summary>
/// A number drawn as a row of digit sprites, one child object per character, each with a
/// <typeparamref name="T"/> that shows it. The row is rebuilt only when its text changes.
/// </summary>
public abstract class SpriteNo<T> : Behaviour where T : Component, new()
{
    public enum LayoutType
    {
        Center = 0,
        Left = 1,
        Right = 2,
    }

    internal string _text = "";
    internal List<T> _componentList = new();
    internal Color _color = Color.White;
    internal LayoutType _layoutType = LayoutType.Center;
    internal float _textSpan = 1f;
    internal SpriteList? m_spriteList;

    public int Length => _componentList.Count;

    public void SetNo(int no)
    {
        if (no < 0)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "{0}は0以上にする必要があります", no));
            return;
        }
        SetText(no.ToString(CultureInfo.InvariantCulture), false);
    }

    /// <summary>Shows a number through a numeric format string, which must give digits only.</summary>
    public void SetNo(int no, string textFormat)
    {
        string text;
        try
        {
            text = no.ToString(textFormat, CultureInfo.InvariantCulture);
        }
        catch (FormatException)
        {
            Log.Error($"{GameObject.Name}: \"{textFormat}\" is not a numeric format; the number stays as it was");
            return;
        }
        SetText(text, false);
    }

    public void ChangeColor(Color color)
    {
        _color = color;
        UpdateSprites();
    }

    public void ChangeLayout(LayoutType layoutType)
    {
        _layoutType = layoutType;
        UpdatePositions();
    }

    public void ChangeSpan(float textSpan)
    {
        _textSpan = textSpan;
        UpdatePositions();
    }

    /// <summary>Called once on every place as it is made.</summary>
    protected abstract void InitComponent(T component);

    /// <summary>Shows a character's sprite in the row's colour on one place.</summary>
    protected abstract void UpdateComponent(T component, Sprite? sprite, Color color);

    private void SetText(string text, bool isForcibly)
    {
        if (text == _text && !isForcibly) return;
        _text = text;
        while (_componentList.Count != text.Length)
        {
            if (_componentList.Count > text.Length)
            {
                var first = _componentList[0];
                _componentList.RemoveAt(0);
                if (first.IsPresent()) Objects.Destroy(first.GameObject);
            }
            else _componentList.Add(CreatePlace());
        }
        UpdateSprites();
        UpdatePositions();
    }

    private T CreatePlace()
    {
        string name = _componentList.Count.ToString(CultureInfo.InvariantCulture);
        // Places under a UI rectangle are rectangles themselves, so that images can be laid out.
        var obj = Transform is RectTransform ? RectTransform.Create(name).GameObject : new GameObject(name);
        obj.Transform.SetParent(Transform, worldPositionStays: false);
        var component = obj.AddComponent<T>();
        InitComponent(component);
        return component;
    }

    private void UpdateSprites()
    {
        for (int i = 0; i < _componentList.Count && i < _text.Length; i++)
        {
            var place = _componentList[i];
            if (!place.IsPresent()) continue;
            char c = _text[i];
            // A character that is not a digit (from a format string) shows as an empty place.
            var sprite = c is >= '0' and <= '9' ? m_spriteList?.GetSprite(c - '0') : null;
            UpdateComponent(place, sprite, _color);
        }
    }

    private void UpdatePositions()
    {
        int length = _text.Length;
        float span = _textSpan;
        for (int i = 0; i < _componentList.Count; i++)
        {
            var place = _componentList[i];
            if (!place.IsPresent()) continue;
            float x = _layoutType switch
            {
                LayoutType.Left => span * i,
                LayoutType.Right => span * (i + 1 - length),
                _ => (i - (length - 1) * 0.5f) * span,
            };
            place.Transform.LocalPosition = new Vector3(x, 0f, 0f);
        }
    }
}
