using Quorlin.Engine;

/// <summary>Lets its button be pressed only while the player has enough hearts.</summary>
public sealed class EnergyCheck : Component
{
    public Button? button;
    public int checkCounter = 2;

    protected override void OnCreate()
    {
        button ??= GetComponent<Button>();
        if (button is not null) button.Interactable = Player.Instance.HasProfile && Player.Instance.Energy >= checkCounter;
    }
}

/// <summary>Opens the older menu through its loading screen, without pictures.</summary>
public sealed class MenuLoader : Component
{
    protected override void OnCreate() => GetComponent<LoadingScreen>()?.Loader("menu", null, null, null, null, (int)ESpriteScaleType.FULL, 0);
}

/// <summary>Loads a picture from the content the first time it is asked for, and shows or hides it after that.</summary>
public sealed class InstantiateOnDemand : Component
{
    const int PictureLayer = 20;
    const float Margin = 48;
    const float PictureTop = 1560;

    public AssetReference? objectRef;
    public SceneObject? go;
    bool _loading;

    public async void InitAndInstantiate()
    {
        if (go is not null)
        {
            go.SetActive(!go.ActiveSelf);
            return;
        }
        if (_loading || objectRef is not { IsSet: true } reference) return;
        _loading = true;
        try
        {
            var sprite = await reference.LoadAsync<Sprite>();
            if (!IsAlive) return;
            // A layer of its own, over the screen's lower part; it lets taps through to the button that toggles it.
            var picture = new SceneObject("Picture").With(new Image { Sprite = sprite, PreserveAspect = true, RaycastTarget = false });
            picture.Transform.Fill(Margin, PictureTop, Margin, Margin);
            go = new SceneObject(sprite.Name).With(new Canvas { SortOrder = PictureLayer }).With(picture);
            SceneManager.ActiveScene?.Add(go);
        }
        catch (Exception e) when (e is ContentException or IOException or KeyNotFoundException or InvalidOperationException)
        {
            // What cannot be loaded is simply not shown; the button may be pressed again.
            Log.Warning("Not loaded on demand: " + e.Message);
        }
        finally
        {
            _loading = false;
        }
    }
}

/// <summary>Goes when it is hidden.</summary>
public sealed class DestroyOnDisable : Component
{
    protected override void OnDisable() => SceneObject.Destroy(Object);
}

/// <summary>Keeps its object across scene loads.</summary>
public sealed class DontDestroy : Component
{
    protected override void OnCreate() => SceneObject.KeepAcrossScenes(Object);
}

/// <summary>Marks a flashback's objects.</summary>
public sealed class Flashback : Component;

/// <summary>Marks the wardrobe button of a screen.</summary>
public sealed class OpenWarderobeButton : Component;

/// <summary>Marks a currency's place on a screen.</summary>
public sealed class CurrencyUI : Component;
