#!/usr/bin/env python3
"""Writes the stage layouts of the picture and word odd-one-out games and the word contest (lobby and round)."""
import json, math, os, sys

ROOT = sys.argv[1] if len(sys.argv) > 1 else "."
OUT = os.path.join(ROOT, "assets", "stages")

# palette
GREEN, ORANGE, BLUE, PINK, YELLOW, GREY = "#5bcb4eff", "#ff9f2eff", "#3fa9f5ff", "#ff7ab5ff", "#ffd23cff", "#b4bdc9ff"
PURPLE, TEAL, RED, GOLD, CREAM = "#a07cf5ff", "#2ec4b6ff", "#ff4d4fff", "#ffc928ff", "#fffaf0ff"
WHITE, INK, BROWN, DIM = "#ffffffff", "#000000ff", "#7a4a1eff", "#00000099"
# White labels on coloured buttons and ribbons get an opaque outline in a dark shade of the button's own colour
# (45 % of it), at least 6:1 against white, and a soft shadow of the same shade below it.
DARK = {"btn_green": "#285b23ff", "btn_orange": "#724714ff", "btn_blue": "#1c4c6eff", "btn_pink": "#723651ff",
        "btn_yellow": "#725e1bff", "btn_gray": "#51555aff", "ribbon": "#8a2f46ff", "bar": "#3a3f47ff"}


def N(name, pos=None, size=None, **kw):
    n = {"name": name}
    if pos is not None: n["pos"] = list(pos)
    if size is not None: n["size"] = list(size)
    for k, v in kw.items():
        if v is None: continue
        n[k] = v
    return n


def stretch(name, **kw):
    return N(name, anchorMin=[0, 0], anchorMax=[1, 1], size=[0, 0], **kw)


def img(sprite, type=None, color=None, raycast=None, preserve=None):
    d = {"sprite": sprite}
    if type: d["type"] = type
    if color: d["color"] = color
    if raycast is not None: d["raycast"] = raycast
    if preserve: d["preserveAspect"] = True
    return d


# Titles in a palette colour on a white outline are drawn in a deeper shade of it, at least 3.5:1 against the white
# (they are all large text); the light palette colours stay for pictures and buttons.
TITLE = {ORANGE: "#d95f00ff", BLUE: "#1f7fc9ff", GREEN: "#278a22ff", RED: "#e53935ff"}


def lab(text, size, color=WHITE, align=None, outline=None, ow=None, wrap=None, raycast=None, shadow=None):
    if outline == WHITE and color in TITLE: color = TITLE[color]
    d = {"text": text, "size": size, "color": color}
    if align: d["align"] = align
    if outline: d["outline"] = outline
    if ow: d["outlineWidth"] = ow
    if shadow:
        d["shadow"] = shadow
        d["shadowOffset"] = [0, -4]
    if wrap is not None: d["wrap"] = wrap
    if raycast is not None: d["raycast"] = raycast
    return d


def bind(node, script, method, arg=None):
    a = {"node": node, "script": script, "method": method}
    if arg is not None: a["arg"] = arg
    return {"onClick": [a]}


def on(sprite, text, size, color=WHITE, **kw):
    """A white label drawn on the sprite `sprite` (a key of DARK): outlined and shadowed in the sprite's dark shade."""
    dark = DARK[sprite]
    return lab(text, size, color, outline=dark, ow=3, shadow=dark[:7] + "99", **kw)


def text_button(name, pos, size, sprite, text, fsize=46, button=None, children=()):
    return N(name, pos, size, image=img("Sprite/ui/" + sprite, "Sliced"), button=button or {},
             children=[stretch("label", label=on(sprite, text, fsize))] + list(children))


# Escape, the back key, presses this button when it is the top-most one shown (the platform's BackKey).
BACK_KEY = [{"type": "BackKey"}]


def icon_button(name, pos, icon, size=100, button=None, back=False):
    return N(name, pos, [size, size], image=img("Sprite/ui/" + icon), button=button or {},
             scripts=BACK_KEY if back else None)


def dim():
    return stretch("dim", image=img("Sprite/ui/panel_dim", color=DIM, raycast=True))


def hearts(pos):
    kids = []
    for j in range(3):
        kids.append(N("slot%d" % j, [(j - 1) * 70, 0], [64, 64], image=img("Sprite/ui/heart_empty", raycast=False)))
    for j in range(3):
        kids.append(N("heart%d" % j, [(j - 1) * 70, 0], [64, 64], image=img("Sprite/ui/heart_full", raycast=False)))
    return N("heart", pos, [220, 80], children=kids)


def level_ribbon(pos, name="lab_level"):
    return N("ribbon", pos, [300, 96], image=img("Sprite/ui/ribbon", "Sliced", raycast=False), children=[
        N(name, [0, 6], [260, 70], label=on("ribbon", "第1关", 44, wrap=False))])


def write(stage, root):
    doc = {"root": {"name": "Canvas", "children": [
        stretch("bg", image=img("Sprite/ui/bg_game" if stage != "Sun_Main" else "Sprite/ui/bg_menu", raycast=False)),
        root]}}
    path = os.path.join(OUT, stage + ".json")
    with open(path, "w", encoding="utf-8") as f:
        f.write(dumps(doc) + "\n")
    print("wrote", path)


def dumps(v, ind=0):
    """JSON with one key per line and short number arrays on one line."""
    sp = " " * ind
    if isinstance(v, dict):
        if not v: return "{}"
        items = [sp + " " + json.dumps(k, ensure_ascii=False) + ": " + dumps(x, ind + 1) for k, x in v.items()]
        return "{\n" + ",\n".join(items) + "\n" + sp + "}"
    if isinstance(v, list):
        if all(isinstance(x, (int, float)) for x in v):
            return "[" + ", ".join(num(x) for x in v) + "]"
        if not v: return "[]"
        return "[\n" + ",\n".join(sp + " " + dumps(x, ind + 1) for x in v) + "\n" + sp + "]"
    if isinstance(v, float): return num(v)
    return json.dumps(v, ensure_ascii=False)


def num(x):
    if isinstance(x, float) and x.is_integer(): x = int(x)
    return json.dumps(x)


# ---------------------------------------------------------------- odd-one-out games

def game_dialogs(root):
    def dialog(name, title, tcolor, picture, text, yes_text, yes_sprite, no_text):
        return stretch(name, active=False, children=[
            dim(),
            N("bg", [0, 40], [580, 600], image=img("Sprite/ui/panel", "Sliced"), children=[
                N("title", [0, 205], [520, 100], label=lab(title, 64, tcolor, outline=WHITE, ow=4, wrap=False)),
                picture,
                N("text", [0, -55], [520, 70], label=lab(text, 38, BROWN)),
                text_button("yes", [125, -170], [230, 110], yes_sprite, yes_text, 42),
                text_button("no", [-125, -170], [230, 110], "btn_blue", no_text, 42),
            ])])

    stars = N("stars", [0, 60], [360, 120], children=[
        N("star%d" % i, [(i - 1) * 110, 18 if i == 1 else 0], [96, 96] if i == 1 else [80, 80],
          image=img("Sprite/ui/star", raycast=False)) for i in range(3)])
    broken = N("picture", [0, 60], [120, 120], image=img("Sprite/ui/heart_empty", raycast=False))
    return stretch("dialogs", children=[
        dialog("dialog_success", "太棒了！", ORANGE, stars, "你找对了，真厉害！", "下一关", "btn_green", "返回"),
        dialog("dialog_fail", "很遗憾", BLUE, broken, "没有爱心了，再试一次吧", "重新开始", "btn_green", "返回"),
    ])


def top_bar(root, script):
    return [
        icon_button("btn_back", [-300, 570], "icon_back", 100, bind("Canvas/" + root, script, "back"), back=True),
        level_ribbon([-20, 570]),
        hearts([250, 570]),
    ]


def skip_button(pos, height=112):
    return N("btn_skip", pos, [320, height], image=img("Sprite/ui/btn_orange", "Sliced"), button={}, children=[
        N("icon", [-100, 4], [76, 76], image=img("Sprite/ui/icon_skip", raycast=False)),
        N("label", [30, 4], [160, 80], label=on("btn_orange", "跳过", 46, wrap=False)),
        N("video", [126, 34], [40, 40], image=img("Sprite/ui/icon_video", raycast=False)),
    ])


def picture_game():
    R = "PictureGame"
    pitch, cell = 128, 120
    lines = []
    for i in range(5):
        cells = [N("img_icon%d" % j, [(j - 2) * pitch, 0], [cell, cell], image=img("Sprite/diff/orgi_1"),
                   button={}, scripts=[{"type": "UserData"}]) for j in range(5)]
        lines.append(N("line%d" % i, [0, (2 - i) * pitch], [5 * pitch, pitch], children=cells))
    # The host's banner strip covers the bottom 120 units: the grid and the skip button stay above it.
    center = N("center", [0, -70], [660, 660], children=[
        N("rect_bg", [0, 0], [666, 666], image=img("Sprite/ui/panel", "Sliced", raycast=False), children=lines)])
    sample = N("sample", [0, 400], [580, 200], image=img("Sprite/ui/panel", "Sliced", raycast=False), children=[
        N("hint", [-105, 0], [300, 150], label=lab("找出这张图", 50, BROWN, wrap=False)),
        N("frame", [165, 0], [190, 190], image=img("Sprite/ui/cell", "Sliced", color="#fff3c4ff", raycast=False), children=[
            N("img_taget", [0, 0], [170, 170], image=img("Sprite/diff/diff_1", raycast=False))]),
    ])
    root = N(R, None, [720, 1280],
             scripts=[{"type": "PictureGameScript", "fields": {
                 "img_taget": {"node": "Canvas/%s/sample/frame/img_taget" % R},
                 "lab_level": {"node": "Canvas/%s/ribbon/lab_level" % R},
                 "btn_skip": {"node": "Canvas/%s/btn_skip" % R},
                 "dialogs": {"node": "Canvas/%s/dialogs" % R},
                 "pane": {"node": "Canvas/%s/pane" % R}}}],
             children=top_bar(R, "PictureGameScript") + [sample, center, skip_button([0, -466], 100),
                                                           stretch("pane"), game_dialogs(R)])
    write(R, root)


def word_grid(pitch=64, cell=62, font=30):
    lines = []
    for i in range(11):
        cells = [N("lab_word%d" % j, [(j - 5) * pitch, 0], [cell, cell],
                   image=img("Sprite/ui/cell", "Sliced"),
                   label=lab("", font, INK, wrap=False, raycast=True), button={}) for j in range(11)]
        lines.append(N("line%d" % i, [0, (5 - i) * pitch], [11 * pitch, pitch], children=cells))
    return lines


def word_game():
    R = "WordGame"
    # The host's banner strip covers the bottom 120 units: the grid and the skip button stay above it.
    center = N("center", [0, -60], [712, 712], scale=[0.9, 0.9], children=[
        N("rect_bg", [0, 0], [716, 716], image=img("Sprite/ui/panel", "Sliced", raycast=False), children=word_grid())])
    target = N("target", [0, 405], [560, 140], image=img("Sprite/ui/panel", "Sliced", raycast=False), children=[
        N("lab_taget", [0, 4], [520, 110], label=lab("找出: ", 64, "#2b6cb0ff", wrap=False))])
    root = N(R, None, [720, 1280],
             scripts=[{"type": "WordGameScript", "fields": {
                 "lab_taget": {"node": "Canvas/%s/target/lab_taget" % R},
                 "lab_level": {"node": "Canvas/%s/ribbon/lab_level" % R},
                 "btn_skip": {"node": "Canvas/%s/btn_skip" % R},
                 "dialogs": {"node": "Canvas/%s/dialogs" % R},
                 "pane": {"node": "Canvas/%s/pane" % R}}}],
             children=top_bar(R, "WordGameScript") + [target, center, skip_button([0, -466], 100),
                                                        stretch("pane"), game_dialogs(R)])
    write(R, root)


# ---------------------------------------------------------------- contest

def avatar(name, size, inner_sprite, inner_name="headicon", inner_active=None, extra=()):
    kids = [N(inner_name, [0, 0], [size - 22, size - 22], active=inner_active,
              image=img(inner_sprite, raycast=False, preserve=True))] + list(extra)
    return N(name, [0, 0], [size, size], image=img("Sprite/ui/avatar_frame", raycast=False), children=kids)


def lobby():
    R = "Sun_Main"
    P = "Canvas/" + R

    bar = N("imgRectbox", [30, -40], [375, 74], image=img("Sprite/ui/bar_bg", "Sliced", raycast=False), children=[
        N("imgLoading", [10, 0], [0, 54], anchorMin=[0, 0.5], anchorMax=[0, 0.5], pivot=[0, 0.5],
          image=img("Sprite/ui/bar_fill", "Sliced", raycast=False)),
        N("labNumber", [0, 2], [360, 60], label=on("bar", "0/50", 36, wrap=False)),
    ])
    rect = N("rect", [0, 340], [620, 250], image=img("Sprite/ui/panel", "Sliced"), button={}, children=[
        N("caption", [0, 62], [560, 60], label=lab("我的星星", 42, BROWN, wrap=False)),
        N("star", [-225, -40], [100, 100], image=img("Sprite/ui/star", raycast=False)),
        bar,
    ])
    start = N("btnStart", [0, -170], [480, 170], image=img("Sprite/ui/btn_green", "Sliced"), button={}, children=[
        N("label", [0, 22], [440, 80], label=on("btn_green", "开始比赛", 58, wrap=False)),
        N("labLevel", [0, -40], [440, 50], label=on("btn_green", "级别0", 34, "#fffbe0ff", wrap=False)),
    ])
    panel = stretch("Panel", children=[
        rect,
        N("logo", [0, 90], [300, 225], image=img("Sprite/ui/logo", raycast=False, preserve=True)),
        start,
        N("tip", [0, -340], [640, 100], label=lab("和小伙伴比一比，谁先找对三个字！", 34, BROWN)),
    ])

    def room(name, y, photo, title, live):
        kids = [N("photo", [-215, 0], [110, 110], image=img(photo, raycast=False, preserve=True)),
                N("title", [-30, 28], [240, 60], label=lab(title, 42, BROWN, align="MiddleLeft", wrap=False))]
        if live:
            kids += [N("imgRectbox", [30, -30], [184, 40], image=img("Sprite/ui/bar_bg", "Sliced", raycast=False), children=[
                         N("imgLoading", [10, 0], [0, 26], anchorMin=[0, 0.5], anchorMax=[0, 0.5], pivot=[0, 0.5],
                           image=img("Sprite/ui/bar_fill", "Sliced", raycast=False)),
                         N("labNumber", [0, 1], [180, 36], label=on("bar", "0/50", 26, wrap=False))]),
                     N("go", [205, 0], [130, 80], image=img("Sprite/ui/btn_orange", "Sliced", raycast=False), children=[
                         stretch("label", label=on("btn_orange", "进入", 34, wrap=False))])]
        else:
            # A room not open yet: its picture is a padlock (the list's copies), or the city's picture with one.
            kids += [N("state", [20, -30], [280, 44], label=lab("未开放", 30, "#5f6672ff", align="MiddleLeft", wrap=False))]
        return N(name, [0, y], [580, 140], image=img("Sprite/ui/panel", "Sliced", color=WHITE if live else "#eef1f5ff"),
                 button={} if live else None, children=kids)

    content = N("Content", [0, 0], [0, 300], anchorMin=[0, 1], anchorMax=[1, 1], pivot=[0.5, 1], children=[
        room("item0", -75, "Sprite/ui/logo", "北京", True),
        room("item1", -225, "Sprite/ui/room_locked", "敬请期待", False),
    ])
    select = stretch("objSelect", active=False, children=[
        dim(),
        N("bg", [0, -20], [660, 1020], image=img("Sprite/ui/panel", "Sliced")),
        N("caption", [0, 430], [500, 80], label=lab("选择房间", 54, ORANGE, outline=WHITE, ow=4, wrap=False)),
        N("scrollpane", [0, -60], [620, 830], image=img("Sprite/ui/white", color="#00000000"),
          scroll={"vertical": True, "viewport": P + "/objSelect/scrollpane/Viewport",
                  "content": P + "/objSelect/scrollpane/Viewport/Content"},
          children=[stretch("Viewport", mask=True, children=[content])]),
        icon_button("btnClose", [290, 460], "icon_close", 96, back=True),
    ])

    # The back key during matchmaking returns to the lobby as it was, the countdown abandoned.
    find = stretch("objFindRoom", active=False, scripts=[{"type": "BackKey", "fields": {"Stage": R}}], children=[
        dim(),
        N("bg", [0, 20], [640, 720], image=img("Sprite/ui/panel", "Sliced")),
        N("caption", [0, 290], [560, 80], label=lab("正在寻找对手", 52, ORANGE, outline=WHITE, ow=4, wrap=False)),
        N("player", [-160, 60], [200, 260], children=[
            avatar("imgHeadBox", 160, "Sprite/ui/star", "icon"),
            N("labName", [0, -115], [200, 56], label=lab("我", 38, BROWN, wrap=False)),
        ]),
        N("vs", [0, 60], [100, 80], label=lab("VS", 52, RED, outline=WHITE, ow=4, wrap=False)),
        N("playerOther", [160, 60], [200, 260], children=[
            N("imgHeadBox", [0, 0], [160, 160], image=img("Sprite/ui/avatar_frame", raycast=False), children=[
                N("headIcon", [0, 0], [138, 138], active=False, image=img("Sprite/sun/1", raycast=False, preserve=True)),
                N("imgLoading", [0, 0], [96, 96], image=img("Sprite/ui/spinner", raycast=False)),
            ]),
            N("labName", [0, -115], [240, 56], label=lab("匹配中", 38, BROWN, wrap=False)),
        ]),
        N("labTime", [0, -200], [200, 120], label=lab("5", 96, BLUE, outline=WHITE, ow=5, wrap=False)),
    ])

    def switch(name, x, on, off, text):
        return N(name, [x, 0], [150, 150], button={}, children=[
            N("imgOn", [0, 0], [132, 132], image=img("Sprite/ui/" + on)),
            N("imgOff", [0, 0], [132, 132], active=False, image=img("Sprite/ui/" + off)),
            N("label", [0, -105], [150, 56], label=lab(text, 38, BROWN, wrap=False)),
        ])

    setting = stretch("dialogSetting", active=False, children=[
        dim(),
        N("bg", [0, 0], [560, 460], image=img("Sprite/ui/panel", "Sliced")),
        N("caption", [0, 155], [400, 80], label=lab("设置", 56, ORANGE, outline=WHITE, ow=4, wrap=False)),
        switch("btnSound", -120, "icon_sound_on", "icon_sound_off", "音效"),
        switch("btnMusic", 120, "icon_music_on", "icon_music_off", "音乐"),
        icon_button("btnClose", [245, 195], "icon_close", 96, back=True),
    ])

    root = N(R, None, [720, 1280],
             scripts=[{"type": "SunMainScript", "fields": {
                 "dialogSetting": {"node": P + "/dialogSetting"},
                 "btnSetting": {"node": P + "/btnSetting"},
                 "objStart": {"node": P + "/Panel/btnStart"},
                 "objFindRoom": {"node": P + "/objFindRoom"},
                 "playerOhter": {"node": P + "/objFindRoom/playerOther"},
                 "objSelect": {"node": P + "/objSelect"},
                 "isSound": True, "isMusic": True}}, {"type": "LoadScene"}],
             children=[
                 icon_button("btnBack", [-300, 570], "icon_back", 100, bind(P, "LoadScene", "LoadSceneByName", "Main"), back=True),
                 N("title", [0, 570], [340, 100], image=img("Sprite/ui/ribbon", "Sliced", raycast=False), children=[
                     N("label", [0, 6], [300, 76], label=on("ribbon", "识字大赛", 48, wrap=False))]),
                 icon_button("btnSetting", [300, 570], "icon_settings", 100),
                 panel, select, find, setting,
             ])
    write(R, root)


def round_stage():
    R = "Sun_WordGame"
    P = "Canvas/" + R

    def side(name, x, sprite, title, color):
        return N(name, [x, 405], [300, 200], children=[
            N("headbox", [-80, 10], [130, 130], image=img("Sprite/ui/avatar_frame", raycast=False), children=[
                N("headicon", [0, 0], [112, 112], image=img(sprite, raycast=False, preserve=True))]),
            N("name", [-80, -80], [200, 44], label=lab(title, 30, BROWN, wrap=False)),
            N("score", [60, 40], [120, 80], label=lab("0", 64, color, outline=WHITE, ow=4, wrap=False)),
            N("loading", [60, -30], [150, 50], children=[
                N("rect%d" % i, [(i - 1) * 48, 0], [44, 44], image=img("Sprite/ui/progress_slot_empty", raycast=False), children=[
                    N("blue", [0, 0], [44, 44], active=False, image=img("Sprite/ui/progress_slot_full", raycast=False))])
                for i in range(3)]),
        ])

    light = N("imgLight", [0, 40], [720, 720], children=[
        N("ray%d" % k, [round(340 * math.cos(math.radians(k * 30)), 1), round(340 * math.sin(math.radians(k * 30)), 1)],
          [72, 72] if k % 2 == 0 else [48, 48], image=img("Sprite/ui/star" if k % 2 == 0 else "Sprite/ui/star_small", raycast=False))
        for k in range(12)])
    win = stretch("dialogWin", active=False, children=[
        dim(), light,
        N("bg", [0, 40], [540, 540], image=img("Sprite/ui/panel", "Sliced")),
        N("caption", [0, 230], [480, 100], label=lab("你赢了！", 66, ORANGE, outline=WHITE, ow=4, wrap=False)),
        N("star", [0, 100], [130, 130], image=img("Sprite/ui/star", raycast=False)),
        N("text", [0, -10], [480, 60], label=lab("得到一颗星星", 40, BROWN, wrap=False)),
        text_button("btnClose", [0, -140], [280, 110], "btn_green", "太好了", 44),
    ])
    fail = stretch("dialogFail", active=False, children=[
        dim(),
        N("bg", [0, 40], [540, 540], image=img("Sprite/ui/panel", "Sliced")),
        N("caption", [0, 230], [480, 100], label=lab("挑战失败", 62, BLUE, outline=WHITE, ow=4, wrap=False)),
        N("picture", [0, 100], [120, 120], image=img("Sprite/ui/heart_empty", raycast=False)),
        N("text", [0, -10], [480, 60], label=lab("没关系，下次加油！", 40, BROWN, wrap=False)),
        text_button("btnOk", [0, -140], [280, 110], "btn_orange", "确定", 44),
        icon_button("btnClose", [245, 285], "icon_close", 96),
    ])
    panel = stretch("Panel", children=[
        side("player", -190, "Sprite/ui/star", "我", GREEN),
        N("vs", [0, 410], [100, 80], label=lab("VS", 48, RED, outline=WHITE, ow=4, wrap=False)),
        side("playerOther", 190, "Sprite/sun/1", "对手", BLUE),
        stretch("dialogs", children=[win, fail]),
    ])
    center = N("center", [0, -150], [712, 712], children=[
        N("rect_bg", [0, 0], [716, 716], image=img("Sprite/ui/panel", "Sliced", raycast=False), children=word_grid())])
    target = N("target", [0, 255], [520, 100], image=img("Sprite/ui/panel", "Sliced", raycast=False), children=[
        N("lab_taget", [0, 2], [500, 80], label=lab("找出: ", 52, "#2b6cb0ff", wrap=False))])
    root = N(R, None, [720, 1280],
             scripts=[{"type": "SunWordGameScript", "fields": {
                 "lab_taget": {"node": P + "/target/lab_taget"},
                 "lab_level": {"node": P + "/ribbon/lab_level"},
                 "dialogs": {"node": P + "/Panel/dialogs"},
                 "pane": {"node": P + "/pane"}}}],
             children=[
                 icon_button("btnBack", [-300, 570], "icon_back", 100, bind(P, "SunWordGameScript", "back"), back=True),
                 level_ribbon([-20, 570]),
                 hearts([250, 570]),
                 target, center, stretch("pane"), panel,
             ])
    write(R, root)


picture_game()
word_game()
lobby()
round_stage()
