/*
 * Checks that instantiating a template gives a working, independent copy. The template is built by
 * hand with a sprite, a collider, a button and an anchored label, then copied under the fixture's
 * root and clicked. Plain values must come across unchanged, while references to objects inside
 * the template must point to their counterparts in the copy.
 */
using Tevo.Engine.Scene;
using Tevo.Engine.UI;

namespace Tevo.Tests.UI;

public class TemplateTests
{
    [Fact]
    public void Copies_of_a_template_keep_sizes_colours_texts_anchors_and_bound_callbacks()
    {
        using var f = new UIFixture();
        var receiver = f.rootGo.AddComponent<ButtonTests.Receiver>();
        var template = GameObject.CreateTemplate("Row");
        var bg = template.AddComponent<UISprite>();
        bg.atlas = UIDefaultSkin.Atlas;
        bg.spriteName = UIDefaultSkin.Button;
        bg.type = UISprite.Type.Sliced;
        bg.SetDimensions(320, 44);
        bg.color = new Color(10, 20, 30, 128);
        bg.depth = 3;
        template.AddComponent<UIBoxCollider>().size = new Vector3(320, 44, 0);
        var button = template.AddComponent<UIButton>();
        // The receiver lives outside the template and stays the same object in the copy. The
        // argument is the template itself, so it has to be redirected.
        button.onClick.Add(new EventDelegate(receiver, "Pick", template));
        var labelGo = new GameObject("Label");
        labelGo.transform.SetParent(template.transform, false);
        var label = labelGo.AddComponent<UILabel>();
        label.text = "[ff0000]Hi";
        label.fontSize = 30;
        label.overflowMethod = UILabel.Overflow.ResizeHeight;
        // Ties the label's edges to the row, 10 units in from each side. On a row 320 wide this
        // leaves 320 - 20 = 300, the width checked on the copy.
        label.leftAnchor.Set(template.transform, 0f, 10);
        label.rightAnchor.Set(template.transform, 1f, -10);

        var copy = EngineObject.Instantiate(template, f.rootGo.transform);
        f.Step();
        var cbg = copy.GetComponent<UISprite>()!;
        Assert.Equal(320, cbg.width);
        Assert.Equal(44, cbg.height);
        Assert.Equal(new Color(10, 20, 30, 128), cbg.color);
        Assert.Equal(3, cbg.depth);
        Assert.Equal(UISprite.Type.Sliced, cbg.type);
        var cl = copy.transform.Find("Label")!.gameObject.GetComponent<UILabel>()!;
        Assert.Equal("[ff0000]Hi", cl.text);
        Assert.Equal(30, cl.fontSize);
        // Had the anchor kept its old target, the copied label would follow the template's size
        // instead of its own row's.
        Assert.Same(copy.transform, cl.leftAnchor.target);
        Assert.Equal(300, cl.width);
        // The bound argument pointed into the template, so the copy's points at the copy.
        f.Click(f.Pixel(0, 0));
        Assert.Equal(new[] { "Pick:Row(Clone)" }, receiver.calls);
    }
}
