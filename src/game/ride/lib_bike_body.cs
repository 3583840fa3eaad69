using Kelvane.Core.Display;

namespace Kelvane.Game;

/// <summary>
/// The bike body: its graphic with the wheel markers, the rider and the three crash sensors
/// (head, back, leg), all children of <see cref="mc"/> so they turn with the body.
/// </summary>
public class lib_bike_body : DisplayObjectContainer
{
    public DisplayObjectContainer mc = null!;
    public DisplayObjectContainer mc_s_wheel_forward = null!;
    public DisplayObjectContainer mc_s_wheel_back = null!;
    public DisplayObjectContainer mc_body_man = null!;
    public CMan man = null!;
    public DisplayObject mc_f_point = null!;
    public DisplayObject head = null!;
    public DisplayObject back = null!;
    public DisplayObject leg = null!;

    public void Init(MainPage? Page)
    {
        addChild(mc, true);
        mc.addChild(mc_s_wheel_forward, false);
        mc.addChild(mc_s_wheel_back, false);
        mc.addChild(mc_f_point, false);
        mc.addChild(mc_body_man, false);
        mc.addChild(head, false);
        mc.addChild(back, false);
        mc.addChild(leg, false);
        mc_body_man.addChild(man, true);
        man.x = 25;
        man.y = -10;
        man.Init(Page);
        man.gotoAndStop("stay");
    }
}
