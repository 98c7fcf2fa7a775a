"""Writes the scene files of Zeph's first episode and of its wardrobe, and the episode's phrase table.

Run from the repository root:  python3 tools/episodes/zeph1.py
The script importer of the authoring tool is to take this over; until then the episode is written here.
"""
import json, csv, io, os, sys
ROOT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..")
OUT_SCENE = os.path.join(ROOT, "content/Assets/Stories/Zeph/Zeph1/scene.json")
OUT_CSV = os.path.join(ROOT, "content/Assets/Stories/Zeph/Phrases/Zeph1.csv")
S = "Stories/Zeph/"
EMOTIONS = ["Neutral", "Happy", "Sad", "Angry", "Surprised"]

def colour(h):
    h = h.lstrip("#"); return [round(int(h[i:i+2], 16) / 255, 4) for i in (0, 2, 4)] + [1]
def asset(k): return {"$asset": S + k}
def ref(path, comp=None, index=None):
    r = {"$ref": path}
    if comp: r["component"] = comp
    if index is not None: r["index"] = index
    return r

phrases = []   # (key, en, ru)
def phrase(key, en, ru):
    phrases.append((key, en, ru)); return key

# ---- flowchart builder -------------------------------------------------
components = []      # list of dicts for the Flowchart object
counts = {}
item = [0]
blocks = {}
def comp(typ, fields):
    idx = counts.get(typ, 0); counts[typ] = idx + 1
    components.append({"type": typ, "fields": fields})
    return (typ, idx)
def next_id():
    item[0] += 1; return item[0]
class B:
    def __init__(self, name):
        self.name = name; self.cmds = []
        self.fields = {"blockName": name, "itemId": next_id(), "commandList": []}
        self.handle = comp("Block", self.fields)
        blocks[name] = self
    def ref(self): return ref("Flowchart", "Block", self.handle[1])
    def add(self, typ, fields):
        fields = dict(fields); fields["itemId"] = next_id()
        h = comp(typ, fields)
        self.fields["commandList"].append(ref("Flowchart", h[0], h[1]))
        return fields

line_no = [0]
def say(b, who, emotion, en, ru, **extra):
    line_no[0] += 1
    key = phrase(f"Zeph1.{line_no[0]:03d}", en, ru)
    f = {"storyText": key}
    if who is None:
        f["setSayDialog"] = ref("Stage/Dialogs/Author")
    else:
        f["character"] = ref("Characters/" + who)
        if emotion: f["characterEmotion"] = ref("Emotions/" + emotion)
    f.update(extra)
    b.add("Say", f)

def call(b, target): b.add("Call", {"targetBlock": blocks[target].ref() if target in blocks else None, "callMode": 0})
def menu(b, key, en, ru, target, price=0):
    b.add("Menu", {"text": phrase(key, en, ru), "targetBlock": target.ref(), "price": price})
def stat(b, var, amount):
    b.add("SetVariable", {"anyVar": {"variable": {"$type": "IntegerVariable", "Key": var}, "data": {"integerData": {"integerVal": amount}}}, "setOperator": "Add", "showNotification": True})
def background(b, name, view="AUTHOR"):
    b.add("SetBackground", {"background": name, "targetView": ref("Views/" + view)})
def achieve(b, which): b.add("AddAchievStepCommand", {"achiev": which})
def show(b, path): b.add("SetActive", {"_targetGameObject": {"gameObjectVal": ref(path)}, "activeState": {"booleanVal": True}})

# ---- the story ---------------------------------------------------------
start = B("Start")
ferry = B("Ferry")
handshake = B("Handshake"); letter = B("Letter"); gift = B("Gift")
workshop = B("Workshop")
run = B("Run"); think = B("Think")
end = B("End")

start.add("StartOrLoad", {"StartBlock": "Ferry", "startObject": ref("Stage/NamePanel")})
comp("GameStarted", {"parentBlock": start.ref()})

achieve(ferry, "ZephNamed")
background(ferry, "Harbour")
show(ferry, "Gallery/Harbour Picture")
ferry.add("PlayMusic", {"musicClip": asset("Audio/Harbour"), "loop": True, "fadeDuration": 1})
ferry.add("PlayAmbianceSound", {"soundClip": asset("Audio/Waves"), "loop": True})
ferry.add("NotificationCommand", {"text": phrase("Zeph1.Arrival", "Zeph, the island of kites", "Зеф, остров воздушных змеев")})
say(ferry, None, None, "The ferry bumps against the pier. Gulls complain. Every roof in the harbour has a kite tied to its chimney.",
    "Паром стукается о причал. Чайки ворчат. На каждой крыше гавани к трубе привязан воздушный змей.")
# The player chooses how the hero looks before she first speaks.
ferry.add("SetActive", {"_targetGameObject": {"gameObjectVal": ref("Stage/CharacterUI")}, "activeState": {"booleanVal": True}})
ferry.add("OpenCharacterCommand", {"character": ref("Characters/Hero")})
say(ferry, "Hero", "Neutral", "So this is Zeph. It smells of salt, tar and... glue?",
    "Так вот он какой, Зеф. Пахнет солью, смолой и... клеем?")
ferry.add("OpenCharacterCommand", {"character": ref("Characters/Ilya")})
achieve(ferry, "Friendly")
say(ferry, "Ilya", "Happy", "Mind the gap, miss. The sea takes what it can, and it is partial to hats.",
    "Осторожнее, барышня. Море забирает всё, что плохо лежит, а шляпы любит особенно.")
say(ferry, "Hero", "Surprised", "You must be Ilya. My aunt wrote that you row faster than the ferry sails.",
    "Вы, должно быть, Илья. Тётя писала, что вы гребёте быстрее, чем ходит паром.")
say(ferry, "Ilya", "Sad", "Marguerite exaggerated. Kindly, always. She left this island a workshop full of kites and a hundred unpaid string bills.",
    "Маргарита преувеличивала. Но всегда по-доброму. Она оставила острову мастерскую, полную змеев, и сотню неоплаченных счетов за бечёвку.")
say(ferry, "Ilya", "Neutral", "Here, the wind bites at this hour. Borrow my spare jersey, and mind you give it back.",
    "Держите, в этот час ветер кусается. Возьмите мой запасной свитер, только потом верните.")
ferry.add("SetTemporaryCloth", {"character": ref("Characters/Hero"), "element": asset("Hero/Cloth/1")})
say(ferry, None, None, "Someone is running down the pier, coat flapping behind her like a loose sail.",
    "По причалу кто-то бежит, и пальто хлопает за ней, как сорвавшийся парус.")
ferry.add("OpenCharacterCommand", {"character": ref("Characters/Mara")})
achieve(ferry, "Friendly")
say(ferry, "Mara", "Happy", "You're {$Name}, the niece! You have her chin. I hope you have her nerve as well.",
    "Вы — {$Name}, та самая племянница! У вас её подбородок. Надеюсь, и характер тоже.")
say(ferry, "Mara", "Neutral", "I'm Mara. I keep the lighthouse. Well, mostly the lighthouse keeps me.",
    "Я Мара, смотрительница маяка. Хотя, если честно, это скорее маяк присматривает за мной.")
menu(ferry, "Zeph1.Shake", "Shake her hand", "Пожать ей руку", handshake)
menu(ferry, "Zeph1.Ask", "Ask about the letter", "Спросить о письме", letter)
menu(ferry, "Zeph1.Give", "Give her the kite from your bag", "Подарить ей змея из сумки", gift, price=12)

achieve(handshake, "FirstChoice")
achieve(handshake, "KindHeart")
say(handshake, "Mara", "Happy", "A proper grip. She would have approved.", "Крепкое рукопожатие. Она бы одобрила.")
stat(handshake, "Trust", 1)
call(handshake, "Workshop")

achieve(letter, "FirstChoice")
say(letter, "Hero", "Neutral", "My aunt sent me a letter with no name on it. Only the island's, in her hand.",
    "Тётя прислала мне письмо без имени. Только название острова, её почерком.")
say(letter, "Mara", "Surprised", "She wrote one to me too. The same night she left.", "Мне она тоже написала. В ту же ночь, когда уехала.")
stat(letter, "Courage", 1)
call(letter, "Workshop")

achieve(gift, "FirstChoice")
achieve(gift, "FirstPurchase")
achieve(gift, "KindHeart")
say(gift, "Mara", "Surprised", "A kite? For me? Nobody has given me a kite since I was nine.",
    "Змей? Мне? Мне никто не дарил змеев с девяти лет.")
say(gift, "Mara", "Happy", "I'll fly it from the gallery tonight. The gulls will be furious.", "Запущу его сегодня с галереи маяка. Чайки будут в ярости.")
stat(gift, "Trust", 2)
call(gift, "Workshop")

background(workshop, "Workshop")
show(workshop, "Gallery/Workshop Picture")
workshop.add("TempResetCommand", {"character": ref("Characters/Hero"), "resetCloth": True, "resetHair": False})
say(workshop, None, None, "The workshop smells of cedar shavings and old rain. Kites hang from every beam, turning slowly, as if they were listening.",
    "В мастерской пахнет кедровой стружкой и старым дождём. С каждой балки свисают змеи и медленно поворачиваются, будто прислушиваются.")
say(workshop, "Hero", "Surprised", "Dust, spools, a kettle... and is that a kite the size of a fishing boat?",
    "Пыль, катушки, чайник... а это что, змей размером с рыбацкую лодку?")
say(workshop, "Mara", "Neutral", "Her last design. She called it the West Wind, and she never let anyone see it fly.",
    "Её последняя работа. Она назвала её «Западный ветер» и никому не позволяла смотреть, как он летает.")
achieve(workshop, "ZephLetter")
workshop.add("GetItemCommand", {"ItemAsset": {"sprite": asset("Items/Letter"), "textDescription": "LetterItem", "textButton": ""}})
say(workshop, "Mara", "Happy", "Before you open that: nobody walks into the square of Zeph looking as if they slept on a ferry bench.",
    "Прежде чем его открыть: никто не появляется на площади Зефа с видом человека, проспавшего ночь на скамье парома.")
choice = workshop.add("ChoiceMenuCommand", {
    "descriptionText": "Zeph1.Wear",
    "affectedBodySlot": "CLOTH",
    "choices": [],
})
phrase("Zeph1.Wear", "What will you wear?", "Что вы наденете?")
say(workshop, "Hero", "Happy", "Better. Much better. Now, the letter.", "Лучше. Гораздо лучше. Теперь письмо.")
say(workshop, None, None, "The envelope holds a single line: \u201cLight the lamp on the night of the long wind.\u201d",
    "В конверте всего одна строчка: «Зажги лампу в ночь долгого ветра».")
say(workshop, "Mara", "Angry", "She knew. She knew the lamp would go out, and she told nobody but you.",
    "Она знала. Знала, что лампа погаснет, и не сказала никому, кроме вас.")
workshop.add("MenuTimer", {"_duration": {"floatVal": 8}, "targetBlock": ["Think"]})
menu(workshop, "Zeph1.Run", "Run to the lighthouse now", "Бежать к маяку прямо сейчас", run)
menu(workshop, "Zeph1.Think", "Stay and think it through", "Остаться и всё обдумать", think)

say(run, "Hero", "Angry", "Then we go now, before the wind changes its mind.", "Тогда идём сейчас, пока ветер не передумал.")
stat(run, "Courage", 1)
say(run, "Mara", "Surprised", "Now? In the dark? You really are her niece.", "Сейчас? В темноте? Вы и правда её племянница.")
call(run, "End")

say(think, "Hero", "Neutral", "The night of the long wind. When is that?", "Ночь долгого ветра. Когда она?")
say(think, "Mara", "Sad", "Nine days from now. Ilya counts them on the mast of his boat.", "Через девять дней. Илья отмечает их зарубками на мачте своей лодки.")
call(think, "End")

say(end, "Mara", "Neutral", "Get some sleep, kite-maker. Zeph will test you tomorrow.", "Выспитесь, мастерица. Завтра Зеф вас испытает.")
say(end, None, None, "Above the roofs, the lighthouse stays dark. Somewhere a kite string hums, though there is no wind at all.",
    "Над крышами маяк так и стоит тёмный. Где-то гудит бечёвка змея, хотя ветра нет совсем.")
show(end, "Gallery/Cover Picture")
achieve(end, "NightOwl")
for which in ["FirstEpisode", "TenEpisodes", "ZephFirstEpisode"]: achieve(end, which)
end.add("SeriesEnd", {"endSeriesUI": {"$template": "Prefabs/EndSeriesUI"}})

phrase("LetterItem", "Your aunt's letter, sealed with blue wax and smelling faintly of cedar.", "Письмо тёти, запечатанное синим сургучом, чуть пахнущее кедром.")
phrase("HeroName", "Wren", "Рен")
phrase("Mara", "Mara", "Мара")
phrase("Ilya", "Ilya", "Илья")
phrase("Cloth0", "Travelling jacket", "Дорожная куртка")
phrase("Cloth1", "Sea-green sweater", "Свитер цвета моря")
phrase("Cloth2", "Wine-red captain's coat", "Капитанский камзол винного цвета")
phrase("Cloth3", "Workshop apron", "Мастеровой фартук")
phrase("Hair0", "Long dark waves", "Длинные тёмные волны")
phrase("Hair1", "Copper bob", "Медное каре")
phrase("Hair2", "Thick braid", "Тугая коса")
phrase("Body0", "Slender", "Стройная")
phrase("Body1", "Athletic", "Спортивная")
phrase("Body2", "Soft", "Мягкая")
phrase("Accessory0", "Turquoise pendant", "Кулон с бирюзой")
phrase("Accessory1", "Knitted scarf", "Вязаный шарф")

# ---- the story's database and its objects ---------------------------------
def items(slot, folder, names, prices=None):
    return [{"slot": slot, "id": i, "assetID": n, "sprite": asset(f"{folder}/{i}"), "price": (prices or [0]*len(names))[i]} for i, n in enumerate(names)]
cloth = items("CLOTH", "Hero/Cloth", ["Cloth0", "Cloth1", "Cloth2", "Cloth3"], [0, 0, 18, 0])
storydb = {
    "storyID": 0, "defaultCloth": "0;1;3", "defaultHair": "0;1;2", "defaultType": "0;1;2",
    "typeAssets": items("TYPE", "Hero/Body", ["Body0", "Body1", "Body2"]),
    "hairAssets": items("HAIR", "Hero/Hair", ["Hair0", "Hair1", "Hair2"]),
    "clothAssets": cloth,
    "accessoryAssets": items("ACCESSORY", "Hero/Accessory", ["Accessory0", "Accessory1"]),
    "music": [asset("Audio/Harbour")],
    "variableAliases": [{"slot": "VARIABLE", "assetID": "Courage", "sprite": {"$asset": "Covers/Zeph/Icons/Courage"}},
                         {"slot": "VARIABLE", "assetID": "Trust", "sprite": {"$asset": "Covers/Zeph/Icons/Trust"}}],
    "characterAliases": [],
}
# the carousel offers the wardrobe's own items; the file repeats them, as each option holds its item
choice["choices"] = [{"nextBlock": "", "asset": c, "affectedVariables": []} for c in cloth]

colour_of = colour
def npc(name, colour):
    return {"name": name, "components": [
        {"type": "Character", "fields": {"nameText": name, "nameColor": colour_of(colour), "portraits": [asset(f"Characters/{name}/Body")],
                                          "setSayDialog": ref("Stage/Dialogs/NPC_Choice")}},
        {"type": "ExtendedCharacter", "fields": {"emotions": [asset(f"Characters/{name}/Faces/{e}") for e in EMOTIONS]}}]}
hero = {"name": "Hero", "components": [
    {"type": "Character", "fields": {"nameText": "HeroName", "nameColor": colour("#7a2b46"), "setSayDialog": ref("Stage/Dialogs/GG_CHOICE")}},
    {"type": "ExtendedHero", "fields": {"atlas": [{"$atlas": S + f"Hero/Faces/{b}"} for b in range(3)],
                                        "tempClothSprites": [asset("Hero/Cloth/1")]}}]}

def bodies(): return [asset(f"Hero/Body/{b}") for b in range(3)]
def entry(who, name):
    e = {"id": who, "characterName": name, "characterInfo": f"Glossary.{who}.About", "characterLikes": f"Glossary.{who}.Likes", "characterDislikes": f"Glossary.{who}.Dislikes"}
    if who == "Hero": e.update({"isMain": True, "GGIcons": bodies(), "GGCharacters": bodies()})
    else: e.update({k: asset(f"Characters/{who}/Body") for k in ["characterSprite", "openSprite", "closedSprite"]})
    return e
glossary = [entry("Hero", "HeroName"), entry("Mara", "Mara"), entry("Ilya", "Ilya")]

scene = {"format": 1, "template": "Stage",
  "overrides": [{"path": "UIOverlay", "component": "UIOverlay", "fields": {"WardrobeID": "ZephWardrobe"}},
                {"path": "Glossary", "component": "Glossary", "fields": {"characterInfo": glossary}}],
  "objects": [
    {"name": "StoryDB", "tag": "STORY_DB", "components": [{"type": "StoryDB", "fields": storydb}]},
    {"name": "Emotions", "children": [{"name": e} for e in EMOTIONS]},
    {"name": "Characters", "children": [hero, npc("Mara", "#1f5a63"), npc("Ilya", "#2c3e66")]},
    {"name": "Naming", "parent": "Stage/NamePanel", "components": [{"type": "NameChange", "fields": {
        "nameString": "HeroName", "name": ref("Stage/NamePanel/Card/Name"), "character1": ref("Characters/Hero"),
        "parentGO": ref("Stage/NamePanel"), "flowchart": ref("Flowchart")}}]},
    {"name": "Gallery", "children": [{"name": n, "active": False, "components": [{"type": "CutsceneUnlock", "fields": {"index": i}}]}
                                      for i, n in enumerate(["Harbour Picture", "Workshop Picture", "Cover Picture"])]},
    {"name": "Views", "children": [{"name": v, "components": [{"type": "View", "fields": {"ViewSize": 9.6}}]} for v in ["AUTHOR", "GG", "NPC", "START"]]},
    {"name": "Backgrounds", "components": [{"type": "BackgroungManager", "fields": {
        "Backgroung": [{"$background": S + "Places/Harbour"}, {"$background": S + "Places/Workshop"}],
        "AUTHOR": ref("Views/AUTHOR"), "GG": ref("Views/GG"), "NPC": ref("Views/NPC"), "START": ref("Views/START")}}]},
    {"name": "Flowchart", "components": [{"type": "Flowchart", "fields": {
        "localizationId": "Zeph1",
        "variables": [{"$type": "IntegerVariable", "Key": "Courage", "Value": 0}, {"$type": "IntegerVariable", "Key": "Trust", "Value": 0},
                      {"$type": "StringVariable", "Key": "Room", "Value": ""}, {"$type": "StringVariable", "Key": "Name", "Value": ""}, {"$type": "BooleanVariable", "Key": "StatusScenes", "Value": False}]}}] + components},
]}
with open(OUT_SCENE, "w", encoding="utf-8") as f:
    json.dump(scene, f, ensure_ascii=False, indent=1)
    f.write("\n")
# ---- the wardrobe scene ------------------------------------------------------
W = "WardrobeStage/Wardrobe/"
wardrobe = {"format": 1, "template": "WardrobeStage", "objects": [
    {"name": "WardrobeDB", "tag": "Warderobe_DB", "components": [{"type": "WardrobeDB", "fields": {
        k: storydb[k] for k in ["storyID", "defaultCloth", "defaultHair", "defaultType", "typeAssets", "hairAssets", "clothAssets", "accessoryAssets"]}}]},
    {"name": "Wardrobe UI", "components": [{"type": "WardrobeUI", "fields": {
        "LoadingScene": ref(W + "LoadingScene"),
        "choiceLabel": ref(W + "Card/Choice"),
        "exitButton": ref(W + "Close"),
        "characterImages": ref(W + "Hero/Race"), "faceImage": ref(W + "Hero/Face"), "clothImage": ref(W + "Hero/Cloth"),
        "hairImage": ref(W + "Hero/Hair"), "jewelryImage": ref(W + "Hero/Jewelry"),
        "leftButton": ref(W + "Previous"), "rightButton": ref(W + "Next"), "submitButton": ref(W + "Card/Done"),
        "faces": [{"$atlas": S + f"Hero/Faces/{b}"} for b in range(3)]}}]},
    {"name": "Music", "components": [{"type": "AudioSource"}, {"type": "MusicGarderobe", "fields": {"musicClip": asset("Audio/Harbour")}}]},
]}
with open(OUT_SCENE.replace("Zeph1/scene.json", "ZephWardrobe/scene.json"), "w", encoding="utf-8") as f:
    json.dump(wardrobe, f, ensure_ascii=False, indent=1)
    f.write("\n")

buf = io.StringIO()
w = csv.writer(buf, lineterminator="\n")
w.writerow(["key", "English", "Russian"])
for row in phrases: w.writerow(row)
with open(OUT_CSV, "w", encoding="utf-8") as f: f.write(buf.getvalue())
print(len(phrases), "phrases,", sum(1 for c in components), "flowchart components")
