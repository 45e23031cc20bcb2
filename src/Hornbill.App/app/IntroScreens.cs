using Hornbill.Engine.Core;

namespace Hornbill.App.App;

// Lesson intro screens: each shows its intro panel again when its reset flag is raised. Each class owns the reset flag that lock mode's close raises; the activity tests it once a frame, starts over and clears it.

public class SystemIntro : Behaviour
{
    public static bool resetIntro311;
}

public class SystemIntro322 : Behaviour
{
    public static bool resetIntro322;
}

public class SystemIntro324 : Behaviour
{
    public static bool resetIntro324;
}

public class SystemIntro331 : Behaviour
{
    public static bool resetIntro331;
}

public class SystemIntro333 : Behaviour
{
    public static bool resetIntro333;
}

public class SystemIntro334 : Behaviour
{
    public static bool resetIntro334;
}

public class SystemIntro341 : Behaviour
{
    public static bool resetIntro341;
}

public class SystemIntro342 : Behaviour
{
    public static bool resetIntro342;
}

public class SystemIntro343 : Behaviour
{
    public static bool resetIntro343;
}

public class SystemIntro344 : Behaviour
{
    public static bool resetIntro344;
}

public class SystemIntro345 : Behaviour
{
    public static bool resetIntro345;
}

public class SystemIntro351 : Behaviour
{
    public static bool resetIntro351;
}

public class SystemIntro353 : Behaviour
{
    public static bool resetIntro353;
}

public class SystemIntro354 : Behaviour
{
    public static bool resetIntro354;
}
