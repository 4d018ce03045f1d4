/*
 * Checks sending a message by method name to the components of one object. Components without such
 * a method are passed over, but if none has it, SendMessage throws and SendMessageOptional returns
 * 0.
 */
using System.Collections;
using System.Numerics;
using CoinPusher.Engine;

namespace CoinPusher.Engine.Tests.Core;

public class MessageTests
{
    [Fact]
    public void A_message_reaches_every_component_with_that_name_with_its_argument()
    {
        var scene = TestScene.New();
        var a = new Receiver();
        var b = new Receiver();
        var o = scene.Add(TestScene.Obj("O", a, b, new Journal()));
        Scene.SendMessage(o, "TakeFloat", 2.5f);
        Assert.Equal((2.5f, 2.5f), (a.lastFloat, b.lastFloat));
        Scene.SendMessage(o, "TakeFloat", 3); // an int argument is converted
        Assert.Equal(3f, a.lastFloat);
        Scene.SendMessage(o, "NoArg", 1.0f);  // an argument for a method without one is ignored
        // Three calls in all: two to TakeFloat and one to NoArg.
        Assert.Equal(3, a.calls);
    }

    [Fact]
    public void A_message_nobody_handles_is_a_clear_error()
    {
        var scene = TestScene.New();
        var o = scene.Add(TestScene.Obj("Popup", new Journal()));
        // The misspelt name is deliberate: the error must give both the name sent and the object.
        var e = Assert.Throws<MissingReceiverException>(() => Scene.SendMessage(o, "DestryMy", 2f));
        Assert.Contains("DestryMy", e.Message);
        Assert.Contains("Popup", e.Message);
        Assert.Equal(0, Scene.SendMessageOptional(o, "DestryMy", 2f));
    }
}
