/*
 * Turns the script type number in an object's data into a behaviour component on its scene node.
 * AddItemScript is the entry: its switch covers the types ScriptClasses lists, and its default
 * branch asks the registry, then AddRegisteredScript, and falls back to a plain BaseItem. The
 * registry is a set of numbers kept per engine context, which ParseScriptTypeConfig fills through
 * RegisterScriptType. That has to happen before objects of a registrable type are built, since
 * registering later does not change components already added. The two dictionaries hold class
 * names only and decide what may be registered and what is logged.
 */
using MapleLane.Engine;
using MapleLane.Game.App;
using MapleLane.Game.Constants;
using MapleLane.Game.Data;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Bins;
using MapleLane.Game.Objects.Characters;
using MapleLane.Game.Objects.Containers;
using MapleLane.Game.Objects.Creators;
using MapleLane.Game.Objects.Cups;
using MapleLane.Game.Objects.Clinic;
using MapleLane.Game.Objects.Clothing;
using MapleLane.Game.Objects.Food;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Objects.Home;
using MapleLane.Game.Objects.Photo;
using MapleLane.Game.Objects.Garden;
using MapleLane.Game.Objects.Money;
using MapleLane.Game.Objects.Playground;
using MapleLane.Game.Objects.Prizes;
using MapleLane.Game.Objects.Rides;
using MapleLane.Game.Objects.Scenery;
using MapleLane.Game.Objects.Sky;
using MapleLane.Game.Objects.Grooming;
using MapleLane.Game.Objects.Incubators;
using MapleLane.Game.Objects.Ropes;
using MapleLane.Game.Objects.Taps;
using MapleLane.Game.Objects.Tools;
using MapleLane.Game.Objects.Transports;
using MapleLane.Game.Objects.Water;

namespace MapleLane.Game.Scene;

/// <summary>
/// Chooses the behaviour class of a kind by its script type. Each mapped type gets its case here as soon as its class
/// exists; until then the kind lives as a plain <see cref="BaseItem"/> and says so in the log. Classes outside the
/// edition's table come in only when the content's configuration registers their script type (table
/// "scripttype.bytes", read at start-up before any place loads).
/// </summary>
public static class ItemFactory
{
    /// <summary>The script types that have a behaviour class, with the class each selects (108 entries).</summary>
    public static readonly IReadOnlyDictionary<int, string> ScriptClasses = new Dictionary<int, string>
    {
        [0] = "BaseItem", [1] = "CharacterItem", [7] = "ContainerItem", [14] = "ClothingItem", [15] = "ShoesItem",
        [20] = "PushPullCabinetItem", [30] = "FoodItem", [31] = "PackerItem", [32] = "PackingBoxItem", [36] = "CupItem",
        [37] = "WaterDispenserItem", [38] = "CreateItemBoxItem", [40] = "WaterItem", [42] = "TreasureKeyItem",
        [49] = "TrashcanItem", [51] = "DragModelItem", [54] = "IDPlatformItem", [55] = "ClosestoolItem", [56] = "OvenItem",
        [58] = "FaucetItem", [62] = "SuitcaseItem", [64] = "ShowerNozzleItem", [75] = "ClockAItem", [76] = "LampItem",
        [77] = "ClickChangerItem", [79] = "ClickShowItem", [80] = "ToothBrushItem", [82] = "GasStoveItem", [84] = "TVItem",
        [85] = "ClickAnimChangerItem", [86] = "SpeakerItem", [88] = "HairDryerItem", [89] = "WaterBottleItem",
        [91] = "BurnItem", [93] = "BeverageItem", [95] = "RopeItem", [103] = "ItemCreatorItem", [104] = "FlowerpotItem",
        [105] = "WateringPotItem", [107] = "RotateItem", [116] = "NeedleTubingItem", [119] = "StethoscopeItem",
        [120] = "ThermometerItem", [130] = "ClockBItem", [137] = "LinkRopeItem", [141] = "CreditCardItem",
        [144] = "ColourlessCupItem", [145] = "KettleItem", [147] = "GrowPlantItem", [157] = "RideItem",
        [162] = "TissueBoxBItem", [165] = "StethoscopeBoxItem", [169] = "DoubleDoorCabinetItem", [170] = "FaceMaskItem",
        [172] = "OperationLampItem", [174] = "EletricBrakeItem", [188] = "AnimalAItem", [195] = "ItemCreatorBItem",
        [198] = "ImageDataItem", [207] = "VidiconItem", [208] = "VidiconDisplayerItem", [209] = "ClickAnimEfcItem",
        [210] = "TrampolineItem", [211] = "CottonCandyItem", [212] = "SingleNumItem", [213] = "MusicPlayerAItem",
        [214] = "MusicPlayerBItem", [215] = "SeesawItem", [216] = "SeesawChairItem", [217] = "KiddieRideBItem",
        [218] = "SlideItem", [219] = "CameraDItem", [220] = "AnimalBItem", [221] = "CombItem", [222] = "TreadmillItem",
        [223] = "WeighingMachineItem", [224] = "BGWallItem", [225] = "ClickSwingItem", [226] = "WaterVatItem",
        [227] = "CatTeaserItem", [228] = "EggMachineItem", [229] = "TreasureBItem", [230] = "WashingMachineBItem",
        [232] = "ThermolatorItem", [233] = "IncubatorItem", [234] = "DoubleSlidingDoorItem", [235] = "PetEggItem",
        [236] = "DragEffectItem", [237] = "SquirtGunItem", [238] = "GunSaluteItem", [239] = "CottonCandyMakerItem",
        [240] = "CuckooClockItem", [241] = "LiftPlatformItem", [242] = "LiftPlatformBItem", [243] = "PetDryerItem",
        [244] = "PetDryerBtnItem", [245] = "ClickRotateItem", [246] = "IncubatorBItem", [247] = "CopyingMachineBItem",
        [248] = "ClickCreateEfcItem", [249] = "SpriteIdItem", [250] = "ItemCreatorCItem", [251] = "FoodCupItem",
        [252] = "ContainerBItem", [253] = "BushItem", [254] = "QuicklyTouchChangePosItem", [255] = "HadWheelItem",
        [256] = "DishItem",
    };

    /// <summary>Script types outside the edition's table whose class is in this build: the configuration may register them.</summary>
    public static readonly IReadOnlyDictionary<int, string> RegistrableClasses = new Dictionary<int, string>
    {
        [ItemScriptTypeConst.ATM] = "ATMItem",
        [ItemScriptTypeConst.VENDING_MACHINE] = "VendingMachineItem",
        [ItemScriptTypeConst.VENDING_MACHINE_BOX] = "VendingMachineBoxItem",
        [ItemScriptTypeConst.SELECT_CREATE_ITEM] = "SelectCreateItemItem",
        [ItemScriptTypeConst.POS] = "POSItem",
        [ItemScriptTypeConst.SUN] = "SunItem", [ItemScriptTypeConst.STAR] = "StarItem",
        [ItemScriptTypeConst.ELEVATOR] = "ElevatorItem", [ItemScriptTypeConst.ELEVATOR_BUTTON] = "ElevatorButtonItem",
        [ItemScriptTypeConst.ESTATE_CAR] = "EstateCarItem", [ItemScriptTypeConst.ESTATE_CAR_CONTAINER] = "EstateCarContainerItem",
        [ItemScriptTypeConst.CABLE_CAR] = "CableCarItem", [ItemScriptTypeConst.CABLE_CAR_CONTAINER] = "CableCarContainerItem",
        [ItemScriptTypeConst.EFFECT] = "EffectItem", [ItemScriptTypeConst.SPECIAL_PLATFORM] = "SpecialPlatformItem",
        [ItemScriptTypeConst.TOUCH_MOVE] = "TouchMoveItem", [ItemScriptTypeConst.ISLAND] = "IslandItem",
        [ItemScriptTypeConst.ISLAND_DOOR] = "IslandDoorItem",
    };

    /// <summary>Name of the configuration table that lists the registered script types.</summary>
    public const string SCRIPT_TYPE_TABLE = "scripttype.bytes";

    /// <summary>The script types registered in this run (one set per engine context).</summary>
    sealed class Registry
    {
        /// <summary>
        /// A set, so registering a type twice leaves one entry. The factory only adds to it, so a
        /// type stays registered as long as this Registry lives.
        /// </summary>
        public readonly HashSet<int> types = new();
    }

    /// <summary>
    /// Looked up through the current engine context on each use, so a type registered in one
    /// context is unknown in another. The first access, even a mere IsRegistered, creates the empty
    /// set. Keeping the set in a static field instead would carry registrations over from one
    /// context to the next.
    /// </summary>
    static HashSet<int> Registered => EngineContext.Current.Singletons.GetOrCreate(static () => new Registry()).types;

    /// <summary>
    /// Lets kinds of <paramref name="scriptType"/> get their class. Refused (with a log line) for a type of the
    /// edition's table, which keeps its own entry, and for a type whose class is not in this build.
    /// </summary>
    public static bool RegisterScriptType(int scriptType)
    {
        // Checked first, so that a listed type is turned away whatever RegistrableClasses says.
        // Type 7, for instance, returns false, and kinds of it go on getting ContainerItem from
        // the switch. The registry therefore holds no key of ScriptClasses.
        if (ScriptClasses.ContainsKey(scriptType))
        {
            Trace.LogWarning("script type " + scriptType + " is in the factory table already; its registration is ignored");
            return false;
        }
        // Keeps numbers out of the registry that no registrable class stands for. A new
        // registrable class needs both an entry in RegistrableClasses and an arm in
        // AddRegisteredScript: with the entry alone, registration succeeds, but the arm lookup
        // yields null and the object becomes a plain BaseItem.
        if (!RegistrableClasses.ContainsKey(scriptType))
        {
            Trace.LogError("script type " + scriptType + " has no class in this build and cannot be registered");
            return false;
        }
        // The set's own result is dropped, so a type listed twice in the configuration returns
        // true both times.
        Registered.Add(scriptType);
        return true;
    }

    /// <summary>
    /// Tells whether the configuration switched the type on, not whether it has a class:
    /// IsRegistered(7) is false although ScriptClasses lists 7, because RegisterScriptType refuses
    /// listed types.
    /// </summary>
    public static bool IsRegistered(int scriptType) => Registered.Contains(scriptType);

    /// <summary>Reads the script type table (a count, then one Int32 per type) and registers each; false when it is damaged.</summary>
    public static bool ParseScriptTypeConfig(Stream stream)
    {
        // Each row is 4 bytes, one Int32. The rows are read before the first one is registered, so
        // a table that comes back as null leaves the registry untouched.
        var rows = SceneModel.ReadTable(stream, SCRIPT_TYPE_TABLE, 4, ParseUtil.ReadInt32);
        if (rows == null) return false;
        // A refused row neither stops the others nor makes the table count as damaged. With two
        // rows, 7 and a type from RegistrableClasses, 7 is logged and skipped, the other is
        // registered, and the method returns true.
        foreach (var t in rows) RegisterScriptType(t);
        return true;
    }

    /// <summary>Adds the behaviour of <paramref name="d"/>'s script type to the object's root.</summary>
    public static BaseItem AddItemScript(SceneNode node, ItemData d)
    {
        // The class is picked by these labels alone; the names in ScriptClasses are strings that
        // nothing here turns into a type. A new mapped type therefore needs a key there and a case
        // here. With only the key, it falls to the default branch and becomes a plain BaseItem
        // without an error in the log. With only the case, it gets its class, but
        // RegisterScriptType does not recognise it as a listed type.
        switch (d.scriptType)
        {
            // Type 0 asks for the plain object outright. The default branch would end in the same
            // component, but only after a look at the registry.
            case 0:
                return node.Add<BaseItem>();
            // StorageBox admits an item to the drawer by this same script type and reads
            // characterHeight from a CharacterItem, so this pairing gives each person their own
            // height in the stack. A class not derived from CharacterItem would be stacked at
            // DEFAULT_CHARACTER_HEIGHT.
            case ItemScriptTypeConst.CHARACTER:
                return node.Add<CharacterItem>();
            case ItemScriptTypeConst.CONTAINER:
                return node.Add<ContainerItem>();
            case ItemScriptTypeConst.CLOTHING:
                return node.Add<ClothingItem>();
            case ItemScriptTypeConst.SHOES:
                return node.Add<ShoesItem>();
            case ItemScriptTypeConst.PUSH_PULL_CABINET:
                return node.Add<PushPullCabinetItem>();
            case ItemScriptTypeConst.FOOD:
                return node.Add<FoodItem>();
            case ItemScriptTypeConst.PACKER:
                return node.Add<PackerItem>();
            case ItemScriptTypeConst.PACKING_BOX:
                return node.Add<PackingBoxItem>();
            case ItemScriptTypeConst.CUP:
                return node.Add<CupItem>();
            case ItemScriptTypeConst.WATER_DISPENSER:
                return node.Add<WaterDispenserItem>();
            case ItemScriptTypeConst.CREATE_ITEM_BOX:
                return node.Add<CreateItemBoxItem>();
            case ItemScriptTypeConst.WATER:
                return node.Add<WaterItem>();
            case ItemScriptTypeConst.TREASURE_KEY:
                return node.Add<TreasureKeyItem>();
            case ItemScriptTypeConst.TRASHCAN:
                return node.Add<TrashcanItem>();
            // Labels are a mix of plain numbers and ItemScriptTypeConst constants, and each has to
            // equal a key of ScriptClasses. The compiler rejects two labels with the same value,
            // but it does not compare labels with the dictionary: a constant changed away from its
            // key still builds, and kinds with the old number then miss their case.
            case 51:
                return node.Add<DragModelItem>();
            case ItemScriptTypeConst.ID_PLATFORM:
                return node.Add<IDPlatformItem>();
            case ItemScriptTypeConst.CLOSESTOOL:
                return node.Add<ClosestoolItem>();
            case ItemScriptTypeConst.OVEN:
                return node.Add<OvenItem>();
            case ItemScriptTypeConst.FAUCET:
                return node.Add<FaucetItem>();
            case 62:
                return node.Add<SuitcaseItem>();
            case 64:
                return node.Add<ShowerNozzleItem>();
            case 75:
                return node.Add<ClockAItem>();
            case 76:
                return node.Add<LampItem>();
            case 77:
                return node.Add<ClickChangerItem>();
            case 79:
                return node.Add<ClickShowItem>();
            case ItemScriptTypeConst.TOOTH_BRUSH:
                return node.Add<ToothBrushItem>();
            case ItemScriptTypeConst.GAS_STOVE:
                return node.Add<GasStoveItem>();
            case 84:
                return node.Add<TVItem>();
            case 85:
                return node.Add<ClickAnimChangerItem>();
            case 86:
                return node.Add<SpeakerItem>();
            case ItemScriptTypeConst.HAIR_DRYER:
                return node.Add<HairDryerItem>();
            case ItemScriptTypeConst.WATER_BOTTLE:
                return node.Add<WaterBottleItem>();
            case ItemScriptTypeConst.BURN:
                return node.Add<BurnItem>();
            case ItemScriptTypeConst.BEVERAGE:
                return node.Add<BeverageItem>();
            case 95:
                return node.Add<RopeItem>();
            case ItemScriptTypeConst.ITEM_CREATOR:
                return node.Add<ItemCreatorItem>();
            case ItemScriptTypeConst.FLOWERPOT:
                return node.Add<FlowerpotItem>();
            // The constant and the class differ in name here; ScriptClasses has WateringPotItem
            // under 105, which is the number to look for in the data.
            case ItemScriptTypeConst.WATERPOT:
                return node.Add<WateringPotItem>();
            case 107:
                return node.Add<RotateItem>();
            case ItemScriptTypeConst.NEEDLE_TUBING:
                return node.Add<NeedleTubingItem>();
            case 119:
                return node.Add<StethoscopeItem>();
            case ItemScriptTypeConst.THERMOOMETER:
                return node.Add<ThermometerItem>();
            case 130:
                return node.Add<ClockBItem>();
            case 137:
                return node.Add<LinkRopeItem>();
            case ItemScriptTypeConst.CREDIT_CARD:
                return node.Add<CreditCardItem>();
            case ItemScriptTypeConst.COLOURLESS_CUP:
                return node.Add<ColourlessCupItem>();
            case ItemScriptTypeConst.KETTLE:
                return node.Add<KettleItem>();
            case ItemScriptTypeConst.GROW_PLANT:
                return node.Add<GrowPlantItem>();
            case ItemScriptTypeConst.RIDE:
                return node.Add<RideItem>();
            case 162:
                return node.Add<TissueBoxBItem>();
            case 165:
                return node.Add<StethoscopeBoxItem>();
            case ItemScriptTypeConst.DOUBLE_DOOR_CABINET:
                return node.Add<DoubleDoorCabinetItem>();
            case 170:
                return node.Add<FaceMaskItem>();
            case ItemScriptTypeConst.OPERATION_LAMP:
                return node.Add<OperationLampItem>();
            case 174:
                return node.Add<EletricBrakeItem>();
            case 188:
                return node.Add<AnimalAItem>();
            // ScriptClasses has three creator types: 103 for ItemCreatorItem, 195 for this one and
            // 250 for ItemCreatorCItem. The order of the cases does not affect the result, since
            // each label matches a single value; they follow the order of the dictionary, which
            // makes the two lists easy to compare.
            case ItemScriptTypeConst.ITEM_CREATOR_B:
                return node.Add<ItemCreatorBItem>();
            case 198:
                return node.Add<ImageDataItem>();
            case 207:
                return node.Add<VidiconItem>();
            case 208:
                return node.Add<VidiconDisplayerItem>();
            case 209:
                return node.Add<ClickAnimEfcItem>();
            case ItemScriptTypeConst.TRAMPOLINE:
                return node.Add<TrampolineItem>();
            case ItemScriptTypeConst.COTTON_CANDY:
                return node.Add<CottonCandyItem>();
            case 212:
                return node.Add<SingleNumItem>();
            case 213:
                return node.Add<MusicPlayerAItem>();
            case 214:
                return node.Add<MusicPlayerBItem>();
            case ItemScriptTypeConst.SEESAW:
                return node.Add<SeesawItem>();
            // The seesaw and its chair are separate kinds. A call looks only at the data passed
            // with the node, so a chair gets SeesawChairItem by its own type, and nothing here
            // links it to a seesaw.
            case ItemScriptTypeConst.SEESAW_CHAIR:
                return node.Add<SeesawChairItem>();
            case ItemScriptTypeConst.KIDDIE_RIDE_B:
                return node.Add<KiddieRideBItem>();
            case ItemScriptTypeConst.SLIDE:
                return node.Add<SlideItem>();
            case 219:
                return node.Add<CameraDItem>();
            case 220:
                return node.Add<AnimalBItem>();
            case ItemScriptTypeConst.COMB:
                return node.Add<CombItem>();
            case ItemScriptTypeConst.TREADMILL:
                return node.Add<TreadmillItem>();
            case ItemScriptTypeConst.WEIGHING_MACHINE:
                return node.Add<WeighingMachineItem>();
            case 224:
                return node.Add<BGWallItem>();
            case ItemScriptTypeConst.CLICK_SWING:
                return node.Add<ClickSwingItem>();
            case ItemScriptTypeConst.WATER_VAT:
                return node.Add<WaterVatItem>();
            case ItemScriptTypeConst.CAT_TEASER:
                return node.Add<CatTeaserItem>();
            case ItemScriptTypeConst.EGG_MACHINE:
                return node.Add<EggMachineItem>();
            case ItemScriptTypeConst.TREASURE_B:
                return node.Add<TreasureBItem>();
            case 230:
                return node.Add<WashingMachineBItem>();
            // ScriptClasses jumps from 230 to 232, so an object with type 231 finds no case, goes
            // to the default branch and is built as a plain BaseItem unless the registry knows
            // 231. Other gaps in the table, such as 2 to 6, are treated the same.
            case ItemScriptTypeConst.THERMOLATOR:
                return node.Add<ThermolatorItem>();
            case ItemScriptTypeConst.INCUBATOR:
                return node.Add<IncubatorItem>();
            case ItemScriptTypeConst.DOUBLE_SLIDING_DOOR:
                return node.Add<DoubleSlidingDoorItem>();
            case ItemScriptTypeConst.PET_EGG:
                return node.Add<PetEggItem>();
            case 236:
                return node.Add<DragEffectItem>();
            case 237:
                return node.Add<SquirtGunItem>();
            case ItemScriptTypeConst.GUN_SALUTE:
                return node.Add<GunSaluteItem>();
            case ItemScriptTypeConst.COTTON_CANDY_MAKER:
                return node.Add<CottonCandyMakerItem>();
            case 240:
                return node.Add<CuckooClockItem>();
            case ItemScriptTypeConst.LIFT_PLATFORM:
                return node.Add<LiftPlatformItem>();
            case ItemScriptTypeConst.LIFT_PLATFORM_B:
                return node.Add<LiftPlatformBItem>();
            case ItemScriptTypeConst.PET_DRYER:
                return node.Add<PetDryerItem>();
            case ItemScriptTypeConst.PET_DRYER_BTN:
                return node.Add<PetDryerBtnItem>();
            case 245:
                return node.Add<ClickRotateItem>();
            case ItemScriptTypeConst.INCUBATOR_B:
                return node.Add<IncubatorBItem>();
            case 247:
                return node.Add<CopyingMachineBItem>();
            case 248:
                return node.Add<ClickCreateEfcItem>();
            case 249:
                return node.Add<SpriteIdItem>();
            case ItemScriptTypeConst.ITEM_CREATOR_C:
                return node.Add<ItemCreatorCItem>();
            case ItemScriptTypeConst.FOOD_CUP:
                return node.Add<FoodCupItem>();
            // A type of its own, 252 in ScriptClasses, beside 7 for ContainerItem. Only the number
            // tells the two apart, so changing it in a kind's data changes the behaviour class.
            case ItemScriptTypeConst.CONTAINER_B:
                return node.Add<ContainerBItem>();
            case ItemScriptTypeConst.BUSH:
                return node.Add<BushItem>();
            case 254:
                return node.Add<QuicklyTouchChangePosItem>();
            case 255:
                return node.Add<HadWheelItem>();
            // 256 is the last key of ScriptClasses, and with this case each class named there can
            // be built by the switch.
            case ItemScriptTypeConst.DISH:
                return node.Add<DishItem>();
            default:
                // The order of the two tests matters, because AddRegisteredScript adds the
                // component as it picks it. Asked first, it would put a class on the node even for
                // a type that was never registered. With IsRegistered in front, a type such as ATM
                // gets ATMItem only after its registration; otherwise it goes on to the error log
                // and BaseItem. A null from AddRegisteredScript means that no arm matched and
                // nothing was added, so the fallback below still gives the node a single
                // behaviour.
                if (IsRegistered(d.scriptType) && AddRegisteredScript(node, d.scriptType) is { } registered) return registered;
                // Mapped types whose class is not in this build yet, and every unregistered unmapped type, live as plain
                // objects; only an unmapped type is a fault of the table.
                if (!ScriptClasses.ContainsKey(d.scriptType)) Trace.LogError("无法找到的脚本类型：" + d.scriptType + " 物件ID：" + d.id);
                // An unknown type does not throw: the caller gets a BaseItem just as for type 0,
                // and the log line above, with the script type and the object's id, is the only
                // sign that the data named a type without a class.
                return node.Add<BaseItem>();
        }
    }

    /// <summary>The classes of registrable script types, in script-type order.</summary>
    static BaseItem? AddRegisteredScript(SceneNode node, int scriptType) => scriptType switch
    {
        ItemScriptTypeConst.ATM => node.Add<ATMItem>(),
        ItemScriptTypeConst.VENDING_MACHINE => node.Add<VendingMachineItem>(),
        ItemScriptTypeConst.VENDING_MACHINE_BOX => node.Add<VendingMachineBoxItem>(),
        ItemScriptTypeConst.SELECT_CREATE_ITEM => node.Add<SelectCreateItemItem>(),
        ItemScriptTypeConst.POS => node.Add<POSItem>(),
        ItemScriptTypeConst.SUN => node.Add<SunItem>(),
        ItemScriptTypeConst.STAR => node.Add<StarItem>(),
        ItemScriptTypeConst.ELEVATOR => node.Add<ElevatorItem>(),
        ItemScriptTypeConst.ELEVATOR_BUTTON => node.Add<ElevatorButtonItem>(),
        ItemScriptTypeConst.ESTATE_CAR => node.Add<EstateCarItem>(),
        ItemScriptTypeConst.ESTATE_CAR_CONTAINER => node.Add<EstateCarContainerItem>(),
        ItemScriptTypeConst.CABLE_CAR => node.Add<CableCarItem>(),
        ItemScriptTypeConst.CABLE_CAR_CONTAINER => node.Add<CableCarContainerItem>(),
        ItemScriptTypeConst.EFFECT => node.Add<EffectItem>(),
        ItemScriptTypeConst.SPECIAL_PLATFORM => node.Add<SpecialPlatformItem>(),
        ItemScriptTypeConst.TOUCH_MOVE => node.Add<TouchMoveItem>(),
        ItemScriptTypeConst.ISLAND => node.Add<IslandItem>(),
        ItemScriptTypeConst.ISLAND_DOOR => node.Add<IslandDoorItem>(),
        _ => null,
    };
}
