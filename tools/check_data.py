#!/usr/bin/env python3
"""Check the game's six data tables (assets/Data/*.json).

Usage:
    python3 tools/check_data.py                 # check, exit 1 on any problem
    python3 tools/check_data.py --chars         # check, then list the non-ASCII
                                                # characters per script (for font subsetting)
    python3 tools/check_data.py --data-dir DIR  # check another copy of the tables

Standard library only.
"""

import argparse
import json
import re
import sys
import unicodedata
from collections import defaultdict
from pathlib import Path

LANGS = ["zh", "cht", "en", "fra", "de", "jp", "spa", "pt", "ara", "ru"]

# Record kinds: declared fields in order ("*" stands for the ten language texts).
KINDS = {
    "ShopData": ["id", "name", "type", "price", "buff", "*"],
    "Dog": ["id", "name", "type", "*"],
    "ShopWord": ["id", "type", "*"],
    "DogWord": ["id", "*"],
    "PayData": ["id", "name", "get", "cost", "get_type", "cost_type", "type"],
    "UI": ["id", "*"],
}

# Asset file -> root keys (in order) -> record kind of each array.
ASSETS = {
    "ShopData.json": {"ShopData": "ShopData"},
    "DogData.json": {"Dog": "Dog", "AiHao": "Dog", "JiE": "Dog", "KouKe": "Dog",
                     "KaiXin": "Dog", "Lan": "Dog"},
    "ShopWord.json": {"Food": "ShopWord", "Drink": "ShopWord", "Toy": "ShopWord",
                      "Scene": "ShopWord"},
    "DogWord.json": {"DogWord": "DogWord"},
    "PayData.json": {"PayData": "PayData"},
    "UI.json": {"UI": "UI"},
}

INT_FIELDS = {"id", "type", "price", "buff", "get", "get_type", "cost_type"}
TEXT_FIELDS = {"name"}
FLOAT_FIELDS = {"cost"}

# Interface texts the screens look up.
UI_IDS = ([101, 201, 202, 203, 204] + list(range(301, 311)) + list(range(401, 405))
          + [501, 601, 602, 701, 702] + list(range(801, 806)) + [901]
          + list(range(1001, 1016)) + list(range(1101, 1104))
          + list(range(1201, 1205)) + list(range(1301, 1313))
          + list(range(1401, 1407)) + list(range(1501, 1506)))

# Shop items: id range -> item type.
SHOP_BLOCKS = [(range(101, 109), 1), (range(201, 207), 2), (range(301, 307), 4),
               (range(401, 407), 3)]

# The band phrases of the status panel, Chinese wording fixed by the game design.
BAND_ZH = {
    "JiE": ["饿得头晕眼花", "饿得肚子咕噜", "有点饿了", "有点嘴馋", "吃得好饱"],
    "KouKe": ["渴得口干舌燥", "嘴巴好干", "有点口渴", "喝得很舒服", "喝不下啦"],
    "KaiXin": ["好难过", "开心不起来", "好无聊", "开心得很兴奋", "开心得要飞起来"],
}

# Each language's name in its own language (the settings list shows these).
ENDONYMS = {"zh": "简体中文", "cht": "繁體中文", "en": "English", "fra": "Français",
            "de": "Deutsch", "jp": "日本語", "spa": "Español", "pt": "Português",
            "ara": "العربية", "ru": "Русский"}

# Bones paid for one can in the can panel's fixed exchange.
BONES_PER_CAN = 100

PLACEHOLDER = re.compile(r"\{\d+\}")


class Checker:
    def __init__(self, data_dir):
        self.data_dir = data_dir
        self.errors = []
        self.tables = {}

    def error(self, where, message):
        self.errors.append(f"{where}: {message}")

    # ---------------------------------------------------------------- loading
    def load(self):
        for file_name, roots in ASSETS.items():
            path = self.data_dir / file_name
            if not path.is_file():
                self.error(file_name, "file missing")
                continue
            raw = path.read_bytes()
            if raw.startswith(b"\xef\xbb\xbf"):
                self.error(file_name, "starts with a byte-order mark")
                raw = raw[3:]
            try:
                text = raw.decode("utf-8")
            except UnicodeDecodeError as exc:
                self.error(file_name, f"not UTF-8: {exc}")
                continue
            try:
                root = json.loads(text)
            except json.JSONDecodeError as exc:
                self.error(file_name, f"not valid JSON: {exc}")
                continue
            if not isinstance(root, dict):
                self.error(file_name, "root is not an object")
                continue
            if list(root) != list(roots):
                self.error(file_name, f"root keys {list(root)}, expected {list(roots)}")
            for key, kind in roots.items():
                records = root.get(key)
                if not isinstance(records, list):
                    self.error(f"{file_name}:{key}", "missing or not an array")
                    continue
                self.tables[key] = records
                for index, record in enumerate(records):
                    self.check_record(f"{file_name}:{key}[{index}]", kind, record)

    def check_record(self, where, kind, record):
        if not isinstance(record, dict):
            self.error(where, "record is not an object")
            return
        expected = []
        for field in KINDS[kind]:
            expected.extend(LANGS if field == "*" else [field])
        if list(record) != expected:
            missing = [f for f in expected if f not in record]
            extra = [f for f in record if f not in expected]
            if missing:
                self.error(where, f"missing fields {missing}")
            if extra:
                self.error(where, f"undeclared fields {extra}")
            if not missing and not extra:
                self.error(where, "fields out of the declared order")
        for field, value in record.items():
            if field in INT_FIELDS:
                if type(value) is not int or not -2**31 <= value < 2**31:
                    self.error(where, f"{field} = {value!r} is not a 32-bit whole number")
            elif field in FLOAT_FIELDS:
                if type(value) not in (int, float):
                    self.error(where, f"{field} = {value!r} is not a number")
            elif field in TEXT_FIELDS or field in LANGS:
                if not isinstance(value, str):
                    self.error(where, f"{field} is not a text")
        if "*" in KINDS[kind]:
            for lang in LANGS:
                value = record.get(lang)
                if isinstance(value, str) and not value.strip():
                    self.error(where, f"{lang} text is empty")
            self.check_placeholders(where, record)

    def check_placeholders(self, where, record):
        sets = {}
        for lang in LANGS:
            value = record.get(lang)
            if not isinstance(value, str):
                continue
            found = PLACEHOLDER.findall(value)
            sets[lang] = sorted(found)
            stray = PLACEHOLDER.sub("", value)
            if "{" in stray or "}" in stray:
                self.error(where, f"{lang} has a brace that is not a {{n}} placeholder")
            if "<" in value or ">" in value:
                self.error(where, f"{lang} contains '<' or '>' (read as rich-text markup)")
        reference = sets.get("zh")
        for lang, found in sets.items():
            if found != reference:
                self.error(where, f"placeholders {found} in {lang}, {reference} in zh")

    # ---------------------------------------------------------------- content
    def ids(self, key):
        return [r.get("id") for r in self.tables.get(key, []) if isinstance(r, dict)]

    def unique(self, key, values, label="id"):
        seen = set()
        for value in values:
            if value in seen:
                self.error(key, f"{label} {value!r} appears more than once")
            seen.add(value)

    def require_ids(self, key, wanted):
        have = set(self.ids(key))
        missing = [i for i in wanted if i not in have]
        if missing:
            self.error(key, f"missing ids {missing}")

    def check_content(self):
        for key in ["ShopData", "Dog", "AiHao", "JiE", "KouKe", "KaiXin", "Lan",
                    "DogWord", "PayData", "UI"]:
            self.unique(key, self.ids(key))
        self.unique("ShopWord", [i for k in ("Food", "Drink", "Toy", "Scene")
                                 for i in self.ids(k)])
        self.check_shop()
        self.check_dog_table()
        self.check_words()
        self.check_pay()
        self.require_ids("UI", UI_IDS)

    def check_shop(self):
        records = {r.get("id"): r for r in self.tables.get("ShopData", [])
                   if isinstance(r, dict)}
        for ids, item_type in SHOP_BLOCKS:
            for item_id in ids:
                record = records.get(item_id)
                if record is None:
                    self.error("ShopData", f"missing id {item_id}")
                    continue
                if record.get("type") != item_type:
                    self.error("ShopData", f"id {item_id} has type {record.get('type')}, "
                                           f"expected {item_type}")
        for item_id, record in records.items():
            price, buff = record.get("price"), record.get("buff")
            if isinstance(price, int) and price < 0:
                self.error("ShopData", f"id {item_id} has a negative price")
            if record.get("type") in (1, 2, 3) and isinstance(buff, int) \
                    and not 1 <= buff <= 100:
                self.error("ShopData", f"id {item_id} buff {buff} outside 1..100")
            if record.get("type") in (1, 2, 3) and isinstance(price, int) and price < 1:
                self.error("ShopData", f"id {item_id}: items cost at least one bone")

    def check_dog_table(self):
        self.require_ids("Dog", range(1, 7))
        self.require_ids("AiHao", range(51, 59))
        for key, phrases in BAND_ZH.items():
            self.require_ids(key, range(1, 6))
            by_id = {r.get("id"): r for r in self.tables.get(key, []) if isinstance(r, dict)}
            for band, phrase in enumerate(phrases, start=1):
                got = by_id.get(band, {}).get("zh")
                if band in by_id and got != phrase:
                    self.error(key, f"band {band} zh is {got!r}, expected {phrase!r}")
        lan = [r for r in self.tables.get("Lan", []) if isinstance(r, dict)]
        names = [r.get("name") for r in lan]
        if names != LANGS:
            self.error("Lan", f"names {names}, expected {LANGS} in this order")
        for record in lan:
            code = record.get("name")
            if code in ENDONYMS and record.get(code) != ENDONYMS[code]:
                self.error("Lan", f"entry {code}: own name {record.get(code)!r}, "
                                  f"expected {ENDONYMS[code]!r}")

    def check_words(self):
        for key in ("Food", "Drink", "Toy", "Scene"):
            if len(self.tables.get(key, [])) < 6:
                self.error(f"ShopWord:{key}", "fewer than 6 lines")
        if len(self.tables.get("DogWord", [])) < 14:
            self.error("DogWord", "fewer than 14 lines")

    def check_pay(self):
        records = [r for r in self.tables.get("PayData", []) if isinstance(r, dict)]
        by_id = {r.get("id"): r for r in records}

        def expect(offer_id, offer_type):
            record = by_id.get(offer_id)
            if record is None:
                self.error("PayData", f"missing id {offer_id}")
            elif record.get("type") != offer_type:
                self.error("PayData", f"id {offer_id} has type {record.get('type')}, "
                                      f"expected {offer_type}")
            return record

        bone_video = expect(1, 0)
        if bone_video and not int(bone_video["cost"]) < bone_video["get"]:
            self.error("PayData", "id 1: the bone video draws cost..get-1, so cost < get")
        can_video = expect(101, 3)
        if can_video and not 0 < int(can_video["cost"]) <= can_video["get"]:
            self.error("PayData", "id 101: the can video draws cost..get, so 0 < cost <= get")
        expect(201, 2)
        expect(202, 2)

        exchanges = [r for r in records if r.get("type") == 1]
        if len(exchanges) < 3:
            self.error("PayData", "fewer than 3 bone exchanges (type 1)")
        for r in records:
            # The panels show a cost as written but charge its whole part, so a fraction
            # would show the player one price and take another.
            if isinstance(r.get("cost"), (int, float)) and r["cost"] != int(r["cost"]):
                self.error("PayData", f"id {r.get('id')}: cost {r['cost']} is not a whole number")
        for r in exchanges:
            charged = int(r["cost"])  # the panel charges the whole part of the cost
            if charged < 1:
                self.error("PayData", f"id {r['id']}: an exchange must charge at least 1 can")
            elif r["get"] >= charged * BONES_PER_CAN:
                # Bones -> cans costs BONES_PER_CAN each, so a row paying this much
                # or more would let bones be multiplied by exchanging back and forth.
                self.error("PayData", f"id {r['id']}: {r['get']} bones for {charged} "
                                      f"can(s) charged is not below {BONES_PER_CAN} per can")
        extra_can_videos = [r for r in records if r.get("type") == 3 and r.get("id") != 101]
        if len(extra_can_videos) < 2:
            self.error("PayData", "fewer than 2 can-video rows besides id 101")
        for r in records:
            if r.get("type") == 2 and not (isinstance(r.get("get"), int) and r["get"] > 0):
                self.error("PayData", f"id {r.get('id')}: a paid offer must give cans")

    # ---------------------------------------------------------------- report
    def run(self):
        self.load()
        if self.tables:
            self.check_content()
        return not self.errors


def script_of(char):
    name = unicodedata.name(char, "")
    for prefix, script in (("CJK UNIFIED IDEOGRAPH", "Han"), ("HIRAGANA", "Hiragana"),
                           ("KATAKANA", "Katakana"), ("ARABIC", "Arabic"),
                           ("CYRILLIC", "Cyrillic"), ("LATIN", "Latin"),
                           ("FULLWIDTH", "CJK punctuation"),
                           ("IDEOGRAPHIC", "CJK punctuation"),
                           ("CJK SYMBOL", "CJK punctuation"),
                           ("LEFT CORNER BRACKET", "CJK punctuation"),
                           ("RIGHT CORNER BRACKET", "CJK punctuation"),
                           ("LEFT DOUBLE ANGLE BRACKET", "CJK punctuation"),
                           ("RIGHT DOUBLE ANGLE BRACKET", "CJK punctuation")):
        if name.startswith(prefix):
            return script
    return "Common"


def print_chars(tables):
    by_script = defaultdict(set)
    han_by_lang = defaultdict(set)
    for records in tables.values():
        for record in records:
            if not isinstance(record, dict):
                continue
            for lang in LANGS:
                text = record.get(lang)
                if not isinstance(text, str):
                    continue
                for char in text:
                    if ord(char) < 128:
                        continue
                    script = script_of(char)
                    by_script[script].add(char)
                    if script == "Han":
                        han_by_lang[lang].add(char)
    print("Distinct non-ASCII characters in the data, by script:")
    for script in sorted(by_script):
        chars = "".join(sorted(by_script[script]))
        print(f"{script} ({len(chars)}): {chars}")
    print()
    print("Han characters by language field (for the SC, TC and JP font subsets):")
    for lang in LANGS:
        if han_by_lang[lang]:
            chars = "".join(sorted(han_by_lang[lang]))
            print(f"{lang} ({len(chars)}): {chars}")
    codepoints = sorted({c for s in by_script.values() for c in s})
    print()
    print("All as code points (for a subsetter's --unicodes):")
    print(",".join(f"U+{ord(c):04X}" for c in codepoints))


def main(argv=None):
    parser = argparse.ArgumentParser(description="Check the game's data tables.")
    parser.add_argument("--data-dir", type=Path,
                        default=Path(__file__).resolve().parent.parent / "assets" / "Data",
                        help="folder holding the six JSON tables (default: assets/Data)")
    parser.add_argument("--chars", action="store_true",
                        help="also print the distinct non-ASCII characters per script")
    args = parser.parse_args(argv)

    checker = Checker(args.data_dir)
    ok = checker.run()
    for line in checker.errors:
        print(f"error: {line}", file=sys.stderr)
    if ok:
        counts = ", ".join(f"{key} {len(records)}" for key, records in checker.tables.items())
        print(f"data OK ({counts})")
    else:
        print(f"{len(checker.errors)} problem(s) found", file=sys.stderr)
    if args.chars:
        print()
        print_chars(checker.tables)
    return 0 if ok else 1


if __name__ == "__main__":
    sys.exit(main())
