using Vellomar.Engine;
using Vellomar.Engine.Assets;
using EUI = Vellomar.Engine.UI;

namespace Vellomar.Game;

/// <summary>
/// The parts of one loot card: three colour bands ("shangdi", "zhongdi", "xiadi"), the frame
/// "kuang", the icon background "zhongdi/obj_di" with the icon "obj" inside it, the title in the top
/// band and the description in the bottom band. Missing parts are skipped, so a card may be partial.
/// </summary>
public sealed class LootCard
{
    public readonly SceneObject Root;
    public readonly EUI.UIImage? image_shangdi, image_zhongdi, image_xiadi, kuang, image_di, image_prop;
    public readonly EUI.UIText? name, info;

    public LootCard(SceneObject root)
    {
        Root = root;
        image_shangdi = Image("shangdi");
        image_zhongdi = Image("zhongdi");
        image_xiadi = Image("xiadi");
        kuang = Image("kuang");
        image_di = Image("zhongdi/obj_di");
        image_prop = Image("zhongdi/obj_di/obj");
        name = Root.Find("shangdi/Text")?.GetComponent<EUI.UIText>();
        info = Root.Find("xiadi/Text")?.GetComponent<EUI.UIText>();
    }

    EUI.UIImage? Image(string path) => Root.Find(path)?.GetComponent<EUI.UIImage>();

    /// <summary>Bands and frame for a drawn quality (0 to 4).</summary>
    public void Paint(int quality, Sprite? frame)
    {
        var di = LootCatalogue.AllColordi[quality];
        if (image_shangdi != null) image_shangdi.Color = di;
        if (image_xiadi != null) image_xiadi.Color = di;
        if (image_zhongdi != null) image_zhongdi.Color = LootCatalogue.AllColorCont[quality];
        if (kuang != null) kuang.Sprite = frame;
    }

    public void SetTexts(string title, string description)
    {
        if (name != null) name.Text = title;
        if (info != null) info.Text = description;
    }

    public void SetIcon(Sprite? icon, Sprite? background, EUI.UIMaterial? material)
    {
        if (image_prop != null)
        {
            image_prop.Sprite = icon;
            image_prop.Material = material;
        }
        if (image_di != null) image_di.Sprite = background;
    }

    /// <summary>Icon and background take their sprites' pixel size.</summary>
    public void NativeSize()
    {
        if (image_prop?.Sprite != null) image_prop.SetNativeSize();
        if (image_di?.Sprite != null) image_di.SetNativeSize();
    }
}
