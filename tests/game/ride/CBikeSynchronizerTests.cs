/*
 * Checks that CBikeSynchronizer.process puts the body at its own particle and turns it along the
 * line between the wheel particles.
 */
using Kelvane.Core.Display;
using Kelvane.Game.Ride;

namespace Kelvane.Game.Tests.Ride;

public class CBikeSynchronizerTests
{
    /// <summary>
    /// From (60, 230) to (140, 150) is 80 right and 80 up; with y pointing down that is -45
    /// degrees.
    /// </summary>
    [Theory]
    [InlineData(230f, 0f)]
    [InlineData(150f, -45f)]
    public void Body_follows_its_particle_and_lies_along_the_wheels(float frontY, float rotation)
    {
        var scene = new TestScene();
        var body = TestScene.Node<lib_bike_body>("body");
        scene.Stage.addChild(body, true);
        var sync = new CBikeSynchronizer(null) { mc_bike = body };
        sync.setParticles(new CParticle(100, 200, 3), new CParticle(60, 230, 3), new CParticle(140, frontY, 3));
        sync.process();
        Assert.Equal(100, body.x);
        Assert.Equal(200, body.y);
        Assert.Equal(rotation, body.rotation, 3);
    }
}
